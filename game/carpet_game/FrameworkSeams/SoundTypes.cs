/*
 * Numbers the sounds that SoundManager's requests name.
 */
namespace MiniGameSystem.GameData;

/// <summary>
/// Values are explicit, so reordering names changes no number. New sounds continue from 34; reusing
/// a value would make two names compare as equal.
/// </summary>
public enum SoundTypes
{
    RotaryIdle = 0, RotaryMoving = 1, RotaryOff = 2, Jetwash = 3, Squeege_Moving = 4, Squeege_Moving2 = 5,
    Squeege_Splash = 6, Squeege_Splash2 = 7, Squeege_Splash3 = 8, FlameThrower_Starter = 9, FlameThrower_Continous = 10,
    Blower = 11, DetergentShake = 12, Hose = 13, Vacuum_Start = 14, Vacuum_Working = 15, Vacuum_Finish = 16,
    WateringCan = 17, Brush = 18, Tyson = 19, Oxygen_Bubbles = 20, Oxygen_Machine = 21, Scrapper = 22,
    Photoshoot = 23, Success = 24, Positive = 25, Positive1 = 26, Positive2 = 27, Positive3 = 28, Positive4 = 29,
    StarSound = 30, ButtonClick = 31, CarpetUnfold_Start = 32, CarpetUnfold_Final = 33,
}
