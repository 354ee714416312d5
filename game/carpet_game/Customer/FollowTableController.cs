/*
 * Keeps a follower count in the preference store and animates it on a text. InitAtStart loads it
 * and must run before idle gains can happen; rated cards and the idle timer in Update then both
 * add through AddFollower, which saves the total at once while the text catches up.
 */
using System.Globalization;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;

namespace General.Customer.Scripts;

/// <summary>The shop's follower count: grows with each gallery card and drifts while the player is in the room.</summary>
public sealed class FollowTableController : Behaviour
{
    internal WorldText? _textMeshPro;
    internal string _counterSave = "CounterSave";
    internal int _followerMultiplierPerStar = 20;
    public int randomizeOffset = 5;
    internal float _timer;
    internal float _gainFollowerRandomlyInSecs = 6f;
    internal int _gainFollowerRandomlyCount = 2;
    internal AnimationCurve _gainCurve = AnimationCurve.Linear(0f, 1f, 1f, 3f);
    internal CustomerOrderManager? _orderManager;
    public int currentFollower;
    internal bool _idleGainActive;
    private Tween? _count;

    public int Saved => Preferences.GetInt(_counterSave, 0);

    public void InitAtStart()
    {
        int saved = Saved;
        ShowCount(0, saved);
        currentFollower = saved;
        _idleGainActive = true;
        _orderManager = CustomerRoomManager.Instance?.CustomerManager.OrderManager;
    }

    /// <summary>
    /// With the defaults, a rating of 4.2 rounds up to 5 and gives 100, shifted by -5 to 4.
    /// </summary>
    public void UpdateFollowerCount(float rating)
    {
        int r = randomizeOffset == 0 ? 0 : RandomSource.Current.NextInt(-randomizeOffset, randomizeOffset);
        int n = _followerMultiplierPerStar * (int)MathF.Ceiling(rating) + r;
        AddFollower(n, true);
    }

    public void AddFollower(int followersToAdd, bool useCurve)
    {
        _timer = 0f;
        int from = Saved;
        int orderLength = _orderManager?.CustomerCount ?? 0;
        // The gain grows with the share of days done: day 5 of 10 gives t = 0.5, which doubles it
        // on the default curve. Without the curve, or with no customers, t is 1, the curve's end.
        float t = useCurve ? (orderLength == 0 ? 1f : CarpetCleaningMinigameManager.SavedDay / (float)orderLength) : 1f;
        int to = from + (int)(_gainCurve.Evaluate(t) * followersToAdd);
        ShowCount(from, to, () =>
        {
            // Restarts the wait when the count-up ends, so default idle gains come about 8 seconds
            // apart: 2 counting, 6 waiting.
            _timer = 0f;
            _idleGainActive = true;
        });
        Preferences.SetInt(_counterSave, to);
        currentFollower = to;
    }

    private void ShowCount(int from, int to, Action? done = null)
    {
        // Only one count-up may write the text at a time.
        _count?.Kill();
        SetText(from);
        _count = Tweens.Virtual(from, to, 2f, v => SetText((int)v)).SetLink(this).OnComplete(done);
    }

    private void SetText(int value)
    {
        if (_textMeshPro is not null) _textMeshPro.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ActivateIdleGain() => _idleGainActive = true;
    public void DeactivateIdleGain() => _idleGainActive = false;

    protected override void Update()
    {
        // A shop with no followers gains none by waiting; the first must come from AddFollower.
        if (currentFollower == 0 || !_idleGainActive) return;
        _timer += Time.deltaTime;
        if (_timer < _gainFollowerRandomlyInSecs) return;
        int c = _gainFollowerRandomlyCount;
        int half = c / 2;
        // The guard avoids an empty random range when the count is 0 or 1.
        int r = half == 0 ? 0 : RandomSource.Current.NextInt(-half, half);
        AddFollower(c + r, false);
    }
}
