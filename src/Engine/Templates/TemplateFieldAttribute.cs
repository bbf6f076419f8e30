namespace Engine;

/// <summary>
/// Marks a field of a behaviour that its template must bind (a button, a text, a child object). The template check
/// refuses a template that leaves such a field unbound, unless the field is <see cref="Optional"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class TemplateFieldAttribute : Attribute
{
    /// <summary>The template may leave the field unbound (a part some windows have and others do not).</summary>
    public bool Optional { get; set; }
}
