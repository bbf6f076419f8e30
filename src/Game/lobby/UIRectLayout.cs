using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Moves a panel's top edge below the screen's notch, once, when it starts: on the listed iPhones by 44, on Android
/// by <see cref="DataMgr.NotchHeight"/> when that is set. With an aspect-ratio fitter on the object only the
/// fitter's ratio changes.
/// </summary>
public sealed class UIRectLayout : Component
{
    private const float FittedAspect = 2.165333f;
    private static readonly string[] NotchedPhones = { "iPhone12", "iPhone11", "iPhone10,3", "iPhone10,6" };

    protected override void OnStart()
    {
        float inset = Inset();
        if (inset <= 0f) return;
        var fitter = Node.GetComponent<AspectRatioFitter>();
        if (fitter != null)
        {
            fitter.AspectRatio = FittedAspect;
            return;
        }
        var rect = Node.GetComponent<UiRect>();
        if (rect == null || rect.AnchorMax.X != 1f) return;
        var max = rect.OffsetMax;
        rect.OffsetMax = new Vector2(max.X, max.Y - inset);
    }

    private float Inset()
    {
        switch (Runtime.Paths.Platform)
        {
            case PlatformKind.IOS:
                string model = Runtime.Device.Model;
                foreach (var phone in NotchedPhones)
                    if (model.Contains(phone, StringComparison.Ordinal)) return 44f;
                return 0f;
            case PlatformKind.Android:
                int notch = DataMgr.Instance.NotchHeight;
                return notch > 0 ? notch : 0f;
            default:
                return 0f;
        }
    }
}
