using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>One expense of the receipt, counted up from 0 to its value.</summary>
public sealed class ExpenseLine : Behaviour
{
    internal Text? _expenseValueText;
    public float ExpenseValue { get; set; }

    public void ShowValue(Action? callback)
    {
        Tweens.Virtual(0f, ExpenseValue, 0.5f, v => SetText(v))
            .SetDelay(0.3f)
            .SetTarget(this)
            .SetLink(this)
            .OnStart(() => _expenseValueText?.sceneObject.SetActive(true))
            .OnComplete(callback);
    }

    public void ResetLine()
    {
        if (_expenseValueText is null) return;
        _expenseValueText.sceneObject.SetActive(false);
        _expenseValueText.text = "0.0";
    }

    public void ForceShowValue()
    {
        Tweens.Kill(this);
        if (_expenseValueText is null) return;
        _expenseValueText.sceneObject.SetActive(true);
        SetText(ExpenseValue);
    }

    /// <summary>The whole part followed by ".0", with a minus in front when the expense is not under one.</summary>
    public string Format(float value)
    {
        string whole = ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".0";
        return (int)ExpenseValue != 0 ? "-" + whole : whole;
    }

    private void SetText(float value)
    {
        if (_expenseValueText is not null) _expenseValueText.text = Format(value);
    }
}
