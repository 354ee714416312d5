using Platform.Scene;

namespace General.Customer.Scripts;

/// <summary>The customer being served: story, good-bye text and VIP flag.</summary>
public sealed class CustomerData
{
    public CustomerData(SceneObject? carpetPrefab, string welcomeBubble, string goodByeBubble, bool isVip)
    {
        CarpetPrefab = carpetPrefab;
        WelcomeBubble = welcomeBubble;
        GoodByeBubble = goodByeBubble;
        IsVIP = isVip;
    }

    public SceneObject? CarpetPrefab;
    public string WelcomeBubble;
    public string GoodByeBubble;
    public bool IsVIP;
}

/// <summary>The loadable customer models, indexed by customer id.</summary>
public sealed class CustomerList
{
    public string[] CustomerAsset = [];
}

/// <summary>A saved line position; nothing stores it.</summary>
public sealed class CustomerSave
{
    public int currentIndex;
}

public enum SpeechBubbleDirection
{
    Up = 0,
    Down = 1,
}
