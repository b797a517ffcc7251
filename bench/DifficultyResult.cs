using System.Text.Json;
using System.Text.Json.Serialization;

namespace Defuse.Bench;

/// <summary>
/// What one run gave: the outcome, the game seconds from the story's dismissal to its end, the health left, the first
/// hit taken and, for a death, what dealt the last blow and from how far. A worker writes it as one JSON line.
/// </summary>
public sealed record DifficultyResult
{
    public required DifficultyJob Job { get; init; }

    public DifficultyOutcome Outcome { get; init; }

    /// <summary>Game seconds from the story's dismissal to the win, the loss or the time cap.</summary>
    public float Seconds { get; init; }

    public float Health { get; init; }

    /// <summary>Game seconds from the story's dismissal to the first hit taken; null when never hit.</summary>
    public float? FirstHit { get; init; }

    /// <summary>For a loss, what dealt the last blow: a soldier's kind, "turret", or "unknown" when the blow named no source.</summary>
    public string? Killer { get; init; }

    /// <summary>For a loss, metres from the last blow's source to the player when it landed; null when unknown.</summary>
    public float? Range { get; init; }

    public int Kills { get; init; }

    public int TotalEnemies { get; init; }

    /// <summary>Why the run did not finish, for <see cref="DifficultyOutcome.Error"/>.</summary>
    public string? Error { get; init; }

    /// <summary>The kept replay of a run not won; null when none was kept.</summary>
    public string? Replay { get; init; }

    [JsonIgnore]
    public bool Won => Outcome == DifficultyOutcome.Win;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The result a line holds; null for a line that is not one (whatever else the worker printed).</summary>
    public static DifficultyResult? FromJson(string line)
    {
        if (!line.StartsWith('{'))
            return null;
        try
        {
            return JsonSerializer.Deserialize<DifficultyResult>(line, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string JobToJson(DifficultyJob job) => JsonSerializer.Serialize(job, Json);

    internal static DifficultyJob? JobFromJson(string line)
    {
        try
        {
            return JsonSerializer.Deserialize<DifficultyJob>(line, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
