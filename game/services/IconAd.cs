using System.Text.Json;

namespace Defuse.Game.Services;

/// <summary>
/// One promoted game: the entry the more-games list serves, and its icon once downloaded. The list's fields keep
/// the service's own spelling, since they are matched by name.
/// </summary>
public sealed class IconAd
{
    /// <summary>The store's details page; only the host in front of it is the maker's to set.</summary>
    public const string StoreDetailsPath = "/store/apps/details";

    public int id;
    public string bundle_id = "";
    public string image_url = "";
    public bool active;
    public string image_link = "";
    public string hit_link = "";

    /// <summary>The downloaded icon, a texture of its own.</summary>
    public Texture? myTexture;

    /// <summary>The icon has been downloaded and its sprite made; false again while the decoded icon is let go.</summary>
    public bool ready;

    /// <summary>The icon's download ended without a picture; the entry will never be ready.</summary>
    public bool failed;

    /// <summary>The icon's file as downloaded, kept to make <see cref="myTexture"/> again after it was let go.</summary>
    public byte[]? iconFile;

    public Sprite? spriteRunTime;

    /// <summary>
    /// Reads one entry from the text of one JSON object; null when the text is not a flat object whose known keys
    /// have the right kinds (a number for <c>id</c>, true or false for <c>active</c>, strings for the rest).
    /// Missing keys keep their defaults; unknown keys are allowed as long as they hold plain values.
    /// </summary>
    public static IconAd? CreateIconFromJSON(string jsonString)
    {
        try
        {
            using var doc = JsonDocument.Parse(jsonString);
            return FromElement(doc.RootElement, out _);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One entry from a parsed object, or null with the reason in <paramref name="problem"/>.</summary>
    public static IconAd? FromElement(JsonElement element, out string problem)
    {
        problem = "";
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = $"an entry is {Describe(element.ValueKind)}, not an object";
            return null;
        }
        var ad = new IconAd();
        foreach (var p in element.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
            {
                problem = $"the key '{p.Name}' holds {Describe(v.ValueKind)}; entries are flat";
                return null;
            }
            var fits = p.Name switch
            {
                "id" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out ad.id),
                "active" => v.ValueKind is JsonValueKind.True or JsonValueKind.False && SetActive(ad, v.GetBoolean()),
                "bundle_id" => TryString(v, ref ad.bundle_id),
                "image_url" => TryString(v, ref ad.image_url),
                "image_link" => TryString(v, ref ad.image_link),
                "hit_link" => TryString(v, ref ad.hit_link),
                _ => true,
            };
            if (!fits)
            {
                problem = $"the key '{p.Name}' holds {Describe(v.ValueKind)} of the wrong kind";
                return null;
            }
        }
        return ad;
    }

    /// <summary>
    /// The promoted game's page in the store: the configured store address with the details path, and the bundle
    /// identifier escaped as the value of the key "id".
    /// </summary>
    public string StorePageAddress(string storeAddress)
    {
        var root = storeAddress.Trim().TrimEnd('/');
        if (root.EndsWith(StoreDetailsPath, StringComparison.Ordinal))
            root = root[..^StoreDetailsPath.Length];
        return root + StoreDetailsPath + "?id=" + Uri.EscapeDataString(bundle_id);
    }

    /// <summary>Opens the promoted game's store page through the device's checked opener.</summary>
    public void CallIcon(string storeAddress) => Device.OpenUrl(StorePageAddress(storeAddress));

    private static bool SetActive(IconAd ad, bool value)
    {
        ad.active = value;
        return true;
    }

    private static bool TryString(JsonElement v, ref string field)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return true;
        if (v.ValueKind != JsonValueKind.String)
            return false;
        field = v.GetString() ?? "";
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "nothing",
    };
}
