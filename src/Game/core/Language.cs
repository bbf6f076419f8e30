namespace vx;

/// <summary>The text stores of the current language.</summary>
public static class Language
{
    /// <summary>The language of a first start: always Chinese (6); the device's language is not consulted.</summary>
    public static int GetSystemLanguage() => 6;
}
