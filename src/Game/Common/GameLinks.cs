using Engine;

namespace Game.Common;

/// <summary>Addresses the game links to. They are settings: the defaults here can be replaced by the remote settings.</summary>
/// <summary>
/// The addresses the game opens in the browser: the store page, the maker's other games, the
/// privacy policy and the social page. Each can be changed in the game's settings (the store keys
/// "links.*"); only http and https addresses are ever opened.
/// </summary>
public static class GameLinks
{
    public const string DefaultStoreDetailsAddress = "https://play.stuntline.example/store/apps/details?id=";
    public const string DefaultMoreGamesAddress = "https://play.stuntline.example/store/apps/developer?id=Stuntline";
    public const string DefaultPrivacyPolicyAddress = "https://stuntline.example/privacy";
    public const string DefaultSocialAddress = "https://social.stuntline.example/stuntline";

    public static string StoreDetailsAddress { get; set; } = DefaultStoreDetailsAddress;
    public static string MoreGamesAddress { get; set; } = DefaultMoreGamesAddress;
    public static string PrivacyPolicyAddress { get; set; } = DefaultPrivacyPolicyAddress;
    public static string SocialAddress { get; set; } = DefaultSocialAddress;

    static GameLinks() => EngineStatics.RegisterReset(Reset);

    static void Reset()
    {
        StoreDetailsAddress = DefaultStoreDetailsAddress;
        MoreGamesAddress = DefaultMoreGamesAddress;
        PrivacyPolicyAddress = DefaultPrivacyPolicyAddress;
        SocialAddress = DefaultSocialAddress;
    }

    /// <summary>Takes the addresses set in the store; one that is not an http(s) address is ignored with a warning.</summary>
    public static void Load()
    {
        StoreDetailsAddress = Read("links.store", DefaultStoreDetailsAddress);
        MoreGamesAddress = Read("links.moreGames", DefaultMoreGamesAddress);
        PrivacyPolicyAddress = Read("links.privacy", DefaultPrivacyPolicyAddress);
        SocialAddress = Read("links.social", DefaultSocialAddress);
    }

    static string Read(string key, string fallback)
    {
        var v = KeyValueStore.GetString(key, "");
        if (v.Length == 0) return fallback;
        if (Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)) return v;
        Log.Warning($"The address under '{key}' is not an http or https address; the default is used.");
        return fallback;
    }
}
