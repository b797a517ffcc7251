namespace Defuse.Game.Services;

/// <summary>
/// What the builder of the more-games panel decides: where the list and the store are, how failed attempts are
/// paced, and how much a list and its icons may cost. The panel reads it and never changes it, so everything that
/// changes while the game runs is the panel's own state and nothing else.
/// </summary>
public sealed record MoreGamesDefinition
{
    /// <summary>No list address: nothing is sent and the more-games button stays hidden.</summary>
    public static readonly MoreGamesDefinition None = new();

    /// <summary>The list's address on the web service; empty means no list and no request.</summary>
    public string ListAddress { get; init; } = "";

    /// <summary>The store's address; a tap opens its details page for the tapped entry.</summary>
    public string StoreAddress { get; init; } = "";

    /// <summary>The pause after the first failed attempt; each further failure doubles it, up to <see cref="MaxRetrySeconds"/>.</summary>
    public float FirstRetrySeconds { get; init; } = 2f;

    public float MaxRetrySeconds { get; init; } = 60f;

    /// <summary>How long one request may take.</summary>
    public float RequestTimeoutSeconds { get; init; } = 10f;

    public long MaxListBytes { get; init; } = 64 * 1024;

    public long MaxIconBytes { get; init; } = 1024 * 1024;

    /// <summary>The largest icon width and height taken; a placement is 160 pixels, so this leaves room and no more.</summary>
    public int MaxIconSide { get; init; } = 1024;

    /// <summary>Entries past this many are not taken, so a huge list cannot start a flood of downloads.</summary>
    public int MaxEntries { get; init; } = 24;
}
