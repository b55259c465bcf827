namespace Stonewalk.Game.Content;

/// <summary>One thing wrong with the content: which file, which entry, which field, and what.</summary>
public sealed record ContentProblem(string File, string Entry, string Field, string Message)
{
    public override string ToString() =>
        $"{File}: entry '{Entry}'" + (Field.Length > 0 ? $", field '{Field}'" : "") + $": {Message}";
}
