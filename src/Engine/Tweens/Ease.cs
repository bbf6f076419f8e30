namespace Engine;

/// <summary>How a tween's progress is shaped over its duration. <see cref="Default"/> is out-quad.</summary>
public enum Ease
{
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InQuart,
    OutQuart,
    InOutQuart,
}

/// <summary>The ease curves: progress 0..1 in, shaped progress 0..1 out, exact at both ends.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                { float u = 2f - 2f * t; return 1f - u * u / 2f; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart:
                { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart:
                if (t < 0.5f) return 8f * t * t * t * t;
                { float u = 2f - 2f * t; return 1f - u * u * u * u / 2f; }
            default: return t;
        }
    }
}
