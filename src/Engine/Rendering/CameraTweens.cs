namespace Engine;

/// <summary>Tweens of camera values. Each starts from the value at its start and dies with its camera.</summary>
public static class CameraTweens
{
    public static Tween SizeTo(this TweenManager tweens, Camera camera, float orthographicSize, float seconds)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return tweens.Float(() => camera.OrthographicSize, orthographicSize, seconds, v => camera.OrthographicSize = v, camera);
    }
}
