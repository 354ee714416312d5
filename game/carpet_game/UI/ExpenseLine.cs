using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>One expense of the receipt, counted up from 0 to its value.</summary>
public sealed class ExpenseLine : Behaviour
{
    // The texts of the whole values a line counts through, made once for the process ("N.0" and "-N.0").
    private const int CachedTexts = 1000;
    private static readonly string?[] Plain = new string?[CachedTexts], Minus = new string?[CachedTexts];

    internal Text? _expenseValueText;
    private Action<float>? _setText;
    private Action? _showText;
    public float ExpenseValue { get; set; }

    public void ShowValue(Action? callback)
    {
        Tweens.Virtual(0f, ExpenseValue, 0.5f, _setText ??= SetText)
            .SetDelay(0.3f)
            .SetTarget(this)
            .SetLink(this)
            .OnStart(_showText ??= ShowText)
            .OnComplete(callback);
    }

    private void ShowText() => _expenseValueText?.sceneObject.SetActive(true);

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
        int whole = (int)value;
        bool minus = (int)ExpenseValue != 0;
        if (whole >= 0 && whole < CachedTexts)
        {
            var texts = minus ? Minus : Plain;
            return texts[whole] ??= Make(whole, minus);
        }
        return Make(whole, minus);
    }

    private static string Make(int whole, bool minus)
    {
        string text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".0";
        return minus ? "-" + text : text;
    }

    private void SetText(float value)
    {
        if (_expenseValueText is not null) _expenseValueText.text = Format(value);
    }
}
