using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Ads;

/// <summary>Who the advert is meant for, as far as the game says; the network may use it to pick a promotion.</summary>
public enum AdAudienceGender { Unknown = 0, Male = 1, Female = 2 }

/// <summary>
/// What a load asks the network for: test devices, keywords and a little audience information. Every load
/// takes its own request; nothing in it leaves the machine.
/// </summary>
public sealed class AdLoadRequest
{
    readonly List<string> testDevices = new();
    readonly List<string> keywords = new();
    readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyList<string> TestDevices => testDevices;
    public IReadOnlyList<string> Keywords => keywords;
    public IReadOnlyDictionary<string, string> Extras => extras;
    public AdAudienceGender Gender { get; set; }
    public DateTime? Birthday { get; set; }

    /// <summary>Whether the request asks for treatment as directed at children; null when the game says nothing.</summary>
    public bool? ChildDirected { get; set; }

    public AdLoadRequest AddTestDevice(string id)
    {
        if (!string.IsNullOrWhiteSpace(id) && !testDevices.Contains(id)) testDevices.Add(id);
        return this;
    }

    public AdLoadRequest AddKeyword(string word)
    {
        if (!string.IsNullOrWhiteSpace(word) && !keywords.Contains(word)) keywords.Add(word);
        return this;
    }

    /// <summary>An extra parameter; a later value for the same key replaces the earlier one.</summary>
    public AdLoadRequest AddExtra(string key, string value)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("An ad request extra needs a key; ignored");
            return this;
        }
        extras[key] = value ?? "";
        return this;
    }
}
