using Engine;

namespace Game.Tests.Config;

/// <summary>A host that answers "getAssetBytes" from a map of package assets and records every call.</summary>
internal sealed class FakeHostBridge : IHostBridge
{
    public Dictionary<string, byte[]> Assets { get; } = new();

    public List<(string ClassName, string Method, object?[] Args)> Calls { get; } = new();

    public object? CallStatic(string className, string method, params object?[] args)
    {
        Calls.Add((className, method, args));
        return method == "getAssetBytes" && args.Length == 1 && args[0] is string path ? Assets.GetValueOrDefault(path) : null;
    }

    public object? GetStaticField(string className, string field) => null;

    public object? Call(object target, string method, params object?[] args) => null;
}
