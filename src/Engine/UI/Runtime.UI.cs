namespace Engine;

public sealed partial class Runtime
{
    private PointerInput? pointer;

    /// <summary>The pointer that the host and the tests drive.</summary>
    public PointerInput Pointer => pointer ??= new PointerInput(this);
}
