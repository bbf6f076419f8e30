/// <summary>
/// Loads the Game assembly through one of its types and checks its simple name.
/// </summary>
public class GameAssemblySmoke
{
    [Fact]
    public void GameAssemblyLoads() => Assert.Equal("Game", typeof(GameAssemblyMarker).Assembly.GetName().Name);
}
