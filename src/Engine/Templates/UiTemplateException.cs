namespace Engine;

/// <summary>UI template content refused at load, at build or by the check; the message names each file and field.</summary>
public sealed class UiTemplateException : Exception
{
    public UiTemplateException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public UiTemplateException(string file, string field, string message)
        : this(new[] { new ContentProblem(file, field, message) }) { }

    public IReadOnlyList<ContentProblem> Problems { get; }
}
