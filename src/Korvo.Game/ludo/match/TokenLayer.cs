using Korvo.Platform.Behaviours;

namespace Korvo.Game.Ludo.Match;

/// <summary>The tokens' own layer: its children are drawn in order of their draw order (higher on top).</summary>
public sealed class TokenLayer : Behaviour
{
    private bool _dirty;

    public void MarkDirty() => _dirty = true;

    protected override void LateUpdate()
    {
        if (_dirty)
        {
            Sort();
        }
    }

    /// <summary>Puts the children in draw order; tokens of equal order keep their relative order.</summary>
    public void Sort()
    {
        _dirty = false;
        var tokens = Node.Children
            .Select((n, i) => (Node: n, Index: i, Order: n.GetComponent<LudoPlayer>()?.SortOrder ?? int.MinValue))
            .OrderBy(t => t.Order)
            .ThenBy(t => t.Index)
            .Select(t => t.Node)
            .ToList();
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].SiblingIndex != i)
            {
                tokens[i].SetSiblingIndex(i);
            }
        }
    }
}
