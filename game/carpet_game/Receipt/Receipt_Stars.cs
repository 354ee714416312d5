using System.Collections;
using Game.Shop;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The receipt's star strip: fills to the stars earned and credits each earned star once.</summary>
public sealed class Receipt_Stars : Behaviour
{
    internal Image? _star;
    internal float _fillDuration = 0.5f;
    internal List<Image> _particles = new();
    internal int _targetStarCount;
    internal float _targetPercentage;
    internal Action? _endAction;
    private Routine? _routine;
    private WaitForSeconds? _starWait, _endWait;
    private Action? _creditOne;

    /// <summary>Raised at each star credit with the count credited (the pending receipt records it).</summary>
    public event Action<int>? StarsCredited;

    public void SetValues(float dataPercentage, int starCount, Action action)
    {
        // The strip of three stars fills to the stars earned, so that the stars drawn are the stars credited (the
        // progress alone would draw none for a job left early, which still earns its one star).
        _targetPercentage = System.Math.Clamp(starCount / 3f, 0f, 1f);
        _targetStarCount = starCount + Wallets.Stars.Balance;
        if (_star is not null) _star.fillAmount = 0f;
        _endAction = action;
    }

    /// <summary>Lowers the target when some stars of this receipt were credited in an earlier run.</summary>
    public void AlreadyCredited(int count) => _targetStarCount -= count;

    public void Fill(float dataPercentage, int starCount)
    {
        if (_star is not null) _star.fillAmount = 0f;
        _routine = StartRoutine(StarAnimation(starCount));
        if (_star is not null) _star.TweenFill(_targetPercentage, _fillDuration).From(0f).SetEase(Ease.Linear).SetTarget(this).SetLink(this);
    }

    public IEnumerator StarAnimation(int starCount)
    {
        // The waits and the credit are made once and kept for the next receipt.
        if (_starWait is null || _starWait.Seconds != _fillDuration / 3f) _starWait = new WaitForSeconds(_fillDuration / 3f);
        _endWait ??= new WaitForSeconds(1.5f);
        _creditOne ??= CreditOne;
        for (int i = 0; i < 3; i++)
        {
            yield return _starWait;
            if (starCount < i + 1) continue;
            if (i < _particles.Count)
            {
                _particles[i].sceneObject.SetActive(true);
                _particles[i].transform.localScale = System.Numerics.Vector3.Zero;
                _particles[i].transform.TweenScale(System.Numerics.Vector3.One, 0.3f).SetEase(Ease.OutBack).SetLink(_particles[i]);
            }
            Tweens.DelayedCall(1f, _creditOne).SetTarget(this).SetLink(this);
        }
        yield return _endWait;
        _routine = null;
        _endAction?.Invoke();
        foreach (var p in _particles) p.sceneObject.SetActive(false);
    }

    private void CreditOne() => Credit(1);

    private void Credit(int count)
    {
        if (count <= 0) return;
        // The star and the pending receipt's count of credited stars are written together.
        using var change = ShopState.Change();
        Wallets.Stars.Credit(count);
        StarsCredited?.Invoke(count);
        change.Commit();
    }

    public void ForceShowValue()
    {
        if (_routine is not null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
        Tweens.Kill(this);
        if (_star is not null) _star.fillAmount = _targetPercentage;
        int have = Wallets.Stars.Balance;
        if (have < _targetStarCount) Credit(_targetStarCount - have);
        _endAction?.Invoke();
    }
}
