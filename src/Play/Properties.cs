using System.Runtime.CompilerServices;

// The journey's tests play the host with other player styles.
[assembly: InternalsVisibleTo("Game.Tests")]
