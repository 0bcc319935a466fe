#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Services.Ads;

namespace Game.Services.Kerno;

/// <summary>The ad networks the settings offer.</summary>
public enum AdNetworkKind { Placeholder = 0, Kerno = 1 }

/// <summary>
/// Which ad network serves the ads: the placeholder network (the game's own cards) or the
/// mediation SDK. The choice is kept in the store (key <see cref="Key"/>), read at start and can
/// be changed in the settings at any time; the next ad request goes to the network chosen.
/// </summary>
public static class AdNetworkChoice
{
    public const string Key = "ads.network";

    /// <summary>Makes what the mediation SDK draws its ads on (the content supplies it); null: the SDK draws nothing.</summary>
    public static Func<IKernoAdSurface> SurfaceFactory { get; set; }
    /// <summary>Makes the SDK the mediation network drives; null: the in-process stand-in with its usual timings.</summary>
    public static Func<IKernoSdk> SdkFactory { get; set; }

    static AdNetworkChoice() => EngineStatics.RegisterReset(() => { SurfaceFactory = null; SdkFactory = null; });

    public static AdNetworkKind Selected
    {
        get
        {
            int v = KeyValueStore.GetInt(Key, 0);
            return Enum.IsDefined((AdNetworkKind)v) ? (AdNetworkKind)v : AdNetworkKind.Placeholder;
        }
    }

    /// <summary>Keeps the choice and puts it into effect.</summary>
    public static void Select(AdNetworkKind kind)
    {
        if (!Enum.IsDefined(kind)) return;
        KeyValueStore.SetInt(Key, (int)kind);
        Apply(AdManager.Instance, preload: true);
    }

    /// <summary>Puts the stored choice on <paramref name="manager"/>: the mediation network is made on first use, beside the placeholder one.</summary>
    public static void Apply(AdManager manager, bool preload = false)
    {
        if (manager == null) return;
        BaseNetwork chosen = manager.editorNetwork;
        if (Selected == AdNetworkKind.Kerno)
        {
            var kerno = manager.GetComponentInChildren<AdNetworkKerno>(true);
            if (kerno == null)
            {
                var sdk = SdkFactory?.Invoke() ?? new SimulatedKernoSdk(seed: Environment.TickCount);
                if (sdk is SimulatedKernoSdk simulated) simulated.surface ??= SurfaceFactory?.Invoke();
                kerno = AddNetwork(manager.transform, sdk);
            }
            chosen = kerno;
        }
        if (ReferenceEquals(manager.baseNetwork, chosen)) return;
        manager.HideBanner();
        manager.HideNative();
        manager.baseNetwork = chosen;
        Log.Info("Ad network: " + Selected);
        if (preload)
        {
            manager.LoadInterstitial();
            manager.LoadNative();
        }
    }

    /// <summary>Adds the mediation network on a new object under <paramref name="parent"/>, driving <paramref name="sdk"/> (in place before it wakes).</summary>
    public static AdNetworkKerno AddNetwork(Transform parent, IKernoSdk sdk)
    {
        var go = new GameObject("KernoNetwork");
        go.SetActive(false);
        var kerno = go.AddComponent<AdNetworkKerno>();
        kerno.sdk = sdk;
        if (parent != null) go.transform.SetParent(parent, false);
        else EngineObject.DontDestroyOnLoad(go);
        go.SetActive(true);
        return kerno;
    }
}
