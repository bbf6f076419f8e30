namespace Engine;

/// <summary>One thing wrong with a content file: the file (relative to its content folder), the field and what is wrong.</summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}

/// <summary>
/// Template content (windows, models, effects, skeletons, animators) refused at load, at build or by the check. Every
/// problem found in one pass is in <see cref="Problems"/>; the message lists them, each naming its file and field.
/// </summary>
public sealed class TemplateContentException : Exception
{
    public TemplateContentException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public TemplateContentException(string file, string field, string message)
        : this(new[] { new ContentProblem(file, field, message) }) { }

    public IReadOnlyList<ContentProblem> Problems { get; }
}
