namespace Engine;

public sealed partial class Runtime
{
    private WebService? web;

    /// <summary>Web GETs whose completion arrives on this runtime's main thread.</summary>
    public WebService Web => web ??= new WebService(this);
}
