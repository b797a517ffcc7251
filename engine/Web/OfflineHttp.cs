namespace Defuse.Engine.Web;

/// <summary>The back end when none is given: every request fails as if there were no network, so headless runs never reach out.</summary>
public sealed class OfflineHttp : IHttpBackend
{
    public void Send(HttpExchange exchange) => exchange.Fail(WebError.Network, "there is no network back end");

    public void Tick(int frame)
    {
    }
}
