namespace Engine;

public sealed partial class Runtime
{
    private IPurchaseService? purchases;

    /// <summary>The in-app purchase service; a local sandbox store until the host sets another.</summary>
    public IPurchaseService Purchases
    {
        get => purchases ??= new SandboxStore(this);
        set => purchases = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The loading indicator that the windows show while the player waits (a purchase, say).</summary>
    public LoadingIndicator Loading { get; } = new();
}
