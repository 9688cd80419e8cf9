using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Platform.Ads;

/// <summary>The desktop stand-in of the Pangle SDK's start: its finished event carries a result, a code and a message.</summary>
public sealed class PangleSdk
{
    public const string Name = "Pangle";

    public static readonly Rgba Colour = Rgba.FromBytes(0x12, 0xB5, 0xA6);

    private readonly AdService service;

    internal PangleSdk(AdService service) => this.service = service;

    public string AppId { get; private set; } = string.Empty;

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the SDK with its app id; <paramref name="finished"/> hears the result, a code and a message.</summary>
    public void Init(string appId, Action<bool, int, string>? finished)
    {
        AppId = appId ?? string.Empty;
        service.After(0.25f, () =>
        {
            IsInitialized = AppId.Length > 0;
            if (IsInitialized)
            {
                finished?.Invoke(true, 0, "success");
            }
            else
            {
                finished?.Invoke(false, 4000, "app id missing");
            }
        });
    }
}
