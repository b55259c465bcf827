namespace Stonewalk.Game.Content;

/// <summary>A dialogue of the content: its id and the sentences the dialogue box types one by one.</summary>
public sealed class DialogueSO
{
    public string id = "";
    public string[] sentences = Array.Empty<string>();
}
