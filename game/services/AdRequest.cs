namespace Defuse.Game.Services;

/// <summary>What an ad is asked for with: keywords, and whether it may be personalised.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];

    /// <summary>True unless the player agreed to personalised advertising.</summary>
    public bool NonPersonalized { get; set; } = true;

    public AdRequest AddKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }
}
