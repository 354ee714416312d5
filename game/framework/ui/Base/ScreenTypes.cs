/*
 * Keys under which panel, popup, overlay and transition screens are filed: each screen base class
 * stores one value of its matching enumeration. The numbers are written out, so reordering the
 * members changes no value.
 */
namespace MiniGameSystem.UI;

public enum PanelTypes
{
    GamePanel = 0,
}

public enum PopupTypes
{
    LevelCompletePopup = 0,
    ClaimX3Popup = 1,
    SecondChanceRetryPopup = 2,
    SecondChanceSkipPopup = 3,
    CalendarEnd = 4,
    NoConnectionPopup = 5,
}

public enum OverlayTypes
{
    Floating3DRewardedPrimaryMoneyOverlayUI = 0,
    Floating3DRewardedSecondaryMoneyOverlayUI = 1,
    AndroidRateUsOverlayUI = 2,
    MiniGameDescriptionOverlayUI = 3,
    TutorialHandOverlayUI = 4,
    FeedBackOverlay = 5,
    ChestKeySystemOverlayUI = 6,
}

public enum TransitionParticleTypes
{
    PrimarySetParticles = 0,
    SecondarySetParticles = 1,
    AlphaTransition = 2,
}
