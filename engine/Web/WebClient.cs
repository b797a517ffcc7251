namespace Defuse.Engine.Web;

/// <summary>How requests reach the network; tests give a fake one.</summary>
public interface IHttpBackend
{
}

/// <summary>HTTP GET of text and images for routines to await.</summary>
public sealed class WebClient(IHttpBackend? backend)
{
    public IHttpBackend? Backend { get; } = backend;
}
