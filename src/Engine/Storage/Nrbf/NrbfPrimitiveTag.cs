namespace Engine;

/// <summary>The type of a primitive slot; one shared instance per code.</summary>
internal sealed class NrbfPrimitiveTag(NrbfPrimitive code)
{
    public NrbfPrimitive Code { get; } = code;
}
