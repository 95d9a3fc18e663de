using Engine.Scene;

namespace Host.Sdk.Partners;

/// <summary>The second analytics service's wrapper: started in the consent sequence, then driven by the scripts.</summary>
public sealed class ThinkingAnalyticsManager : Component
{
    private static ThinkingAnalyticsManager? _instance;

    private bool _registered;

    /// <summary>The registered component; without one, a scene object of its own is made that lives across scene loads.</summary>
    public static ThinkingAnalyticsManager instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var holder = new SceneObject(nameof(ThinkingAnalyticsManager));
                SceneObject.KeepAcrossLoads(holder);
                _instance = holder.AddComponent<ThinkingAnalyticsManager>();
            }

            return _instance;
        }
    }

    public void Init()
    {
        var settings = PartnerSettings.Current;
        Sdk(nameof(Init))?.Start(settings.EventAnalyticsAppId, settings.EventAnalyticsServerUrl);
    }

    public void Login(string id) => Sdk(nameof(Login))?.Login(id);

    public void SetSuperProperties(Dictionary<string, object> superProperties) => Sdk(nameof(SetSuperProperties))?.SetSuperProperties(superProperties);

    public void Track(string eventName, Dictionary<string, object> propertiess) => Sdk(nameof(Track))?.Track(eventName, propertiess);

    /// <summary>A new empty map for the scripts to fill with properties.</summary>
    public Dictionary<string, object> GetDicStringAndObject() => [];

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            _instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static IEventAnalyticsSdk? Sdk(string call) => PartnerSdk.Resolve(EventAnalyticsSdk.Current, "ThinkingAnalyticsManager." + call);
}
