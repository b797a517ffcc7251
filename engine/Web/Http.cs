namespace Defuse.Engine.Web;

/// <summary>The running game's web requests, for routines to <c>yield return</c>.</summary>
public static class Http
{
    private static WebClient Current
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            runtime.Web.Bind(runtime);
            return runtime.Web;
        }
    }

    /// <summary>GET of a text. Only absolute http and https addresses are asked for; others are refused with a log line.</summary>
    public static HttpRequest GetText(string url) => Current.GetText(url);

    /// <summary>GET of a text with its own size limit and timeout.</summary>
    public static HttpRequest GetText(string url, long maxBytes, float timeoutSeconds) => Current.GetText(url, maxBytes, timeoutSeconds);

    /// <summary>GET of an image with its own size limit and timeout.</summary>
    public static HttpRequest GetTexture(string url, long maxBytes, float timeoutSeconds) => Current.GetTexture(url, maxBytes, timeoutSeconds);

    /// <summary>GET of an image with its own limits, refused before decoding when its header declares a side over <paramref name="maxSide"/>.</summary>
    public static HttpRequest GetTexture(string url, long maxBytes, float timeoutSeconds, int maxSide) => Current.GetTexture(url, maxBytes, timeoutSeconds, maxSide);

    /// <summary>The texture of an image file fetched before, made again on a worker thread and handed over like an answer.</summary>
    public static HttpRequest DecodeTexture(Uri source, byte[] file, int maxSide) => Current.DecodeTexture(source, file, maxSide);

    /// <summary>GET of an image, decoded into an RGBA texture. Only absolute http and https addresses are asked for.</summary>
    public static HttpRequest GetTexture(string url) => Current.GetTexture(url);

    /// <summary>Whether the device has a network, as the device reports it.</summary>
    public static NetworkReachability Reachability => Device.Reachability;
}
