using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Game.Tests")]
[assembly: InternalsVisibleTo("Game.Bench")]

// Templates and animators name the game's components and state behaviours by their simple names.
[assembly: Engine.ContentClassNamespace("vx")]
