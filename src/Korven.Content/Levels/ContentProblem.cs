namespace KORVEN.Content.Levels;

/// <summary>One thing wrong with the content: the file (relative to the content folder), the field's path in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 || Message.Contains(Field, StringComparison.Ordinal) ? $"{File}: {Message}" : $"{File}: field {Field} {Message}";
}
