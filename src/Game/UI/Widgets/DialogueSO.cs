namespace Stonewalk.Game;

/// <summary>A dialogue of the content: its sentences, typed one after another.</summary>
public sealed class DialogueSO
{
    public string[] sentences = Array.Empty<string>();
}
