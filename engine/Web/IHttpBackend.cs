namespace Defuse.Engine.Web;

/// <summary>
/// How requests reach the network; tests give a fake one. A back end may answer from any thread and at any time
/// through the exchange; the web client hands the answer to the game on the main thread at a frame boundary.
/// </summary>
public interface IHttpBackend
{
    /// <summary>Starts a GET of an address already checked to be absolute http or https. Called on the main thread.</summary>
    void Send(HttpExchange exchange);

    /// <summary>Called on the main thread once a frame while requests are out, with the frame number.</summary>
    void Tick(int frame);
}
