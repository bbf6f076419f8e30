using System.Collections;
using Engine;

namespace vx;

/// <summary>
/// Loads the sprite of its object's image in the background: when it first runs, and again whenever its path
/// changes while it is active. The newest request wins: a load that finishes after a newer one was asked for is
/// dropped.
/// </summary>
public class AsyncSpriteLoader : Component
{
    /// <summary>The image of this object, found when the component first runs.</summary>
    public Image? target;

    /// <summary>The sprite's resource path, set in the template.</summary>
    public string spritePath = string.Empty;

    // Counts requests, so that only the newest one may touch the image.
    private int request;

    public string SpritePath
    {
        get => spritePath;
        set
        {
            value ??= string.Empty;
            if (value == spritePath) return;
            spritePath = value;
            if (IsActiveAndEnabled) OnSpriteChanged();
        }
    }

    protected override void OnStart()
    {
        target = Node.GetComponent<Image>();
        if (string.IsNullOrEmpty(spritePath)) return;
        if (target != null) target.Enabled = false;
        StartLoad();
    }

    /// <summary>A non-empty path starts a new load (the image stays as it is meanwhile); an empty one hides the image.</summary>
    public virtual void OnSpriteChanged()
    {
        target ??= Node.GetComponent<Image>();
        if (!string.IsNullOrEmpty(spritePath))
        {
            StartLoad();
            return;
        }
        request++;
        if (target != null) target.Enabled = false;
    }

    protected override void OnDisable() => StopAllRoutines();

    private void StartLoad() => StartRoutine(Load(++request, spritePath));

    private IEnumerator Load(int mine, string path)
    {
        var load = Runtime.Resources.LoadSpriteAsync(path);
        yield return load;
        if (mine != request || !target.IsAlive()) yield break;
        target!.Enabled = true;
        target.Sprite = load.Asset;
        target.SizeToSprite();
    }
}
