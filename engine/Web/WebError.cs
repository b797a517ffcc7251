namespace Defuse.Engine.Web;

/// <summary>Why a web request has no usable answer.</summary>
public enum WebError
{
    None,

    /// <summary>No answer came: no route, the connection failed or dropped, or the request was aborted.</summary>
    Network,

    /// <summary>An answer came with a status outside 200 to 299.</summary>
    Http,

    /// <summary>The answer could not be read as what was asked for, such as an image that does not decode.</summary>
    Decode,

    /// <summary>No answer within the time allowed.</summary>
    Timeout,

    /// <summary>Not asked, or not taken: an address that is not absolute http or https, or an answer over the size limit.</summary>
    Refused,
}
