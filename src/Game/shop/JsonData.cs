using System.Text.Json;

namespace vx;

/// <summary>The ad timing settings that the host sends as the text of "AdData.json".</summary>
public sealed class JsonData
{
    /// <summary>Seconds until the first interstitial may show, on the first launch.</summary>
    public int t1 = 900;

    public int t2 = 120;

    /// <summary>Seconds added to the interstitial timer after each rewarded video.</summary>
    public int t3 = 180;

    /// <summary>The state values passed to the five interstitial hooks.</summary>
    public int s1;
    public int s2;
    public int s3;
    public int s4;
    public int s5;

    /// <summary>
    /// Reads a JSON object; fields present replace the defaults, others are ignored. A text that is not a JSON
    /// object, or a known field that is not a whole number, throws.
    /// </summary>
    public static JsonData Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("The ad timing text is not a JSON object.");
        var d = new JsonData();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(t1): d.t1 = p.Value.GetInt32(); break;
                case nameof(t2): d.t2 = p.Value.GetInt32(); break;
                case nameof(t3): d.t3 = p.Value.GetInt32(); break;
                case nameof(s1): d.s1 = p.Value.GetInt32(); break;
                case nameof(s2): d.s2 = p.Value.GetInt32(); break;
                case nameof(s3): d.s3 = p.Value.GetInt32(); break;
                case nameof(s4): d.s4 = p.Value.GetInt32(); break;
                case nameof(s5): d.s5 = p.Value.GetInt32(); break;
            }
        }
        return d;
    }
}
