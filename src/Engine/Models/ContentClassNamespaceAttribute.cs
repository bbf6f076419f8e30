namespace Engine;

/// <summary>
/// A namespace of an assembly whose classes content names by their simple names (components in templates, state
/// behaviours in animators). Such a name is looked up directly there, so start-up never lists the assembly's types.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ContentClassNamespaceAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
