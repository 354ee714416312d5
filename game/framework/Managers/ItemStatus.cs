namespace MiniGameSystem.Managers;

/// <summary>Status of a rewarded item.</summary>
public enum ItemStatus
{
    Selected = 0,
    Unlock = 1,
    Lock = 2,
    None = 3,
}
