namespace PuzzleIsland.Art;

/// <summary>
/// One thing wrong with a content file: which file, where inside it (a JSON path such as
/// <c>$.objects[2].pieces</c>, or an SVG layer id), and what is wrong.
/// </summary>
public sealed record ContentProblem(string File, string Where, string Message)
{
    public override string ToString() =>
        string.IsNullOrEmpty(Where) ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}

/// <summary>Thrown when a content file cannot be used; carries every problem found in it, not just the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public ContentException(ContentProblem problem)
        : this([problem])
    {
    }

    public IReadOnlyList<ContentProblem> Problems { get; }
}
