using System.Globalization;
using Engine;

namespace vx;

/// <summary>The language ids of an old numbering; nothing uses them.</summary>
public enum ELanguage
{
    en = 1,
    cn = 2,
}

/// <summary>
/// The three text stores of the current language and their lookups: table texts by id, window texts by window
/// and key, and custom texts by key. <see cref="ConfigMgr.ChangeLanguage"/> fills them; they belong to the current
/// runtime. Main thread only.
/// </summary>
public class Language
{
    /// <summary>The system-language value of Chinese.</summary>
    public const int Chinese = 6;

    /// <summary>The system-language value of English.</summary>
    public const int English = 10;

    /// <summary>Gives the text reference of one field of a table row (a row's text accessor such as <c>GetDesc</c>).</summary>
    public delegate FLang? MyDelegate(FLang? lang);

    /// <summary>Table texts by Language table id; null until the first language switch.</summary>
    public static Dictionary<int, string>? dicCfgLang
    {
        get => Texts.cfg;
        internal set => Texts.cfg = value;
    }

    /// <summary>Window texts: window name to (text key to text); null until the first language switch.</summary>
    public static Dictionary<string, Dictionary<string, string>>? dicUiLang
    {
        get => Texts.ui;
        internal set => Texts.ui = value;
    }

    /// <summary>Custom texts by key; null until the first language switch.</summary>
    public static Dictionary<string, string>? dicCustomLang
    {
        get => Texts.custom;
        internal set => Texts.custom = value;
    }

    private static TextStores Texts => Runtime.Current.Registry.Get<TextStores>();

    private sealed class TextStores
    {
        public Dictionary<int, string>? cfg;
        public Dictionary<string, Dictionary<string, string>>? ui;
        public Dictionary<string, string>? custom;
    }

    /// <summary>The language of a first start: always Chinese (6); the device's language is not consulted.</summary>
    public static int GetSystemLanguage() => Chinese;

    /// <summary>
    /// The text of a table field in the current language: the reference <paramref name="property"/> gives (or
    /// <paramref name="lang"/> itself), formatted with its parameters. A field without a reference gives an empty
    /// text silently; an id of 0 or below, or one the table lacks, gives an empty text and the warning
    /// "Language {0} not Exist! ".
    /// </summary>
    public static string GetLang(MyDelegate? property, FLang? lang = null)
    {
        lang ??= ConfigMgr.langInstance;
        if (property != null) lang = property(lang);
        if (lang is not { } reference) return string.Empty;

        int id = reference.Id;
        if (id > 0 && dicCfgLang != null && dicCfgLang.TryGetValue(id, out var text))
        {
            int n = reference.ParamLength;
            if (n <= 0) return text;
            var args = new object?[n];
            for (int i = 0; i < n; i++) args[i] = reference.Param(i);
            return Format(text, args, "Language " + id);
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Language {0} not Exist! ", id));
        return string.Empty;
    }

    /// <summary>The table text of an id; an empty text, silently, when it is unknown or nothing is loaded.</summary>
    public static string GetLangugeCon(int id) =>
        dicCfgLang != null && dicCfgLang.TryGetValue(id, out var text) ? text : string.Empty;

    /// <summary>
    /// The custom text of a key; with <paramref name="param1"/> given, used as a format with that one argument.
    /// An unknown key gives an empty text and the warning "CustomLanguage {0} not Exist! ".
    /// </summary>
    public static string GetCustomLang(string key, object? param1 = null)
    {
        if (!TryCustom(key, out var text)) return string.Empty;
        return param1 == null ? text : Format(text, new[] { param1 }, key);
    }

    /// <summary>The custom text of a key formatted with every argument of the list (when a list is given).</summary>
    public static string GetCustomLang(string key, params object?[]? args)
    {
        if (!TryCustom(key, out var text)) return string.Empty;
        return args == null ? text : Format(text, args, key);
    }

    private static bool TryCustom(string key, out string text)
    {
        if (dicCustomLang != null && dicCustomLang.TryGetValue(key, out text!)) return true;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "CustomLanguage {0} not Exist! ", key));
        text = string.Empty;
        return false;
    }

    /// <summary>
    /// Composite formatting with "." as the decimal point whatever the machine's culture. A text whose
    /// placeholders do not match its arguments is shown unformatted, with a warning naming it: one bad
    /// translation must not break the window that shows it.
    /// </summary>
    internal static string Format(string text, object?[] args, string what)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"[zt] The text of {what} does not fit its {args.Length} argument(s): \"{text}\"");
            return text;
        }
    }
}
