/// <summary>
/// Checks that the assembly holding Engine.Log loads, by resolving that type.
/// </summary>
public class PeerSmoke
{
    [Fact]
    public void EngineLoads() => Assert.NotNull(typeof(Engine.Log));
}
