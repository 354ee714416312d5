namespace Platform.Core;

/// <summary>The five start-up phases, in the order they run.</summary>
public enum LoadPhase
{
    SubsystemRegistration,
    AfterAssembliesLoaded,
    BeforeSplashScreen,
    BeforeSceneLoad,
    AfterSceneLoad,
}
