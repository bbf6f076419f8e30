/// <summary>Lets tests and tools find the game's assembly.</summary>
public static class GameAssemblyMarker { }
