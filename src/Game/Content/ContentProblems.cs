namespace Stonewalk.Game.Content;

/// <summary>Collects every problem of a load so one run reports them all.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> _list = new();

    public IReadOnlyList<ContentProblem> All => _list;
    public bool Any => _list.Count > 0;

    public void Add(string file, string entry, string field, string message) => _list.Add(new ContentProblem(file, entry, field, message));

    public override string ToString() => string.Join(Environment.NewLine, _list);
}
