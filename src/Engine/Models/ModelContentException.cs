namespace Engine;

/// <summary>One thing wrong with a content file: the file (relative to its content folder), the field and what is wrong.</summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}

/// <summary>Model content refused at load or at build; the message names each file and field.</summary>
public sealed class ModelContentException : Exception
{
    public ModelContentException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public ModelContentException(string file, string field, string message)
        : this(new[] { new ContentProblem(file, field, message) }) { }

    public IReadOnlyList<ContentProblem> Problems { get; }
}
