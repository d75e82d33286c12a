namespace TRCore.Debugging;

/// <summary>Holder of the logging systems every game built on the framework shares.</summary>
public class SharedSystems
{
    /// <summary>Logging system numbers: an index into the logger's system table.</summary>
    public enum Systems
    {
        SERVER = 0,
        OS_MESSAGES,
        HTTP_REQUEST,
        HTTP_RESPONSE,
        HTTP_PRETTY_RESPONSE,
        SERVER_OBJECT,
        SERVER_CACHE,
        ANALYTICS,
        UA_ANALYTICS,
        AUDIO,
        SCREEN_MANAGER,
        POPUP_MANAGER,
        DRAG_AND_DROP,
        QUEST,
        UIIMAGE_PICKER,
        CAMERA_FEED,
        CORE,
        WEB_IMAGE,
        SOCIAL_HELPER,
        MARKET,
        ADS,
        GDPR,
        TEXT_MANAGER,
        UPGRADES_SERVER,
        ATTRIBUTION_SDK,
        DEBUG_UTILS,
        MENU_MEDIATOR,
        NOTIFICATIONS,
        SAVE_DATA,
        VIDEO_SHARING,
        CROSS_PROMOTION,
        GAME_SETTINGS,
        MUTATION_HISTORY,
        SPECIAL_OFFER,
        XPSYSTEM,
        ECONOMY,
        THEME_MANAGER,
        NETWORK_MANAGER,
        SUBSCRIPTIONS,
        PLAYER,
        HAPTICS,
        MAX_SYSTEMS,
    }
}
