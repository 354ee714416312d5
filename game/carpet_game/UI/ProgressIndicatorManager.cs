/*
 * Keeps the unfinished stage dots in a queue whose head is the current stage. Initialize fills the
 * queue, lights the first dot and spaces the row; each Iterate then finishes the head and lights
 * the next one. Initialize must come first, because Iterate returns while there is no queue.
 */
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The row of stage dots: the current stage's dot lights up, finished ones grow, and the stars show with one left.</summary>
public sealed class ProgressIndicatorManager : Behaviour
{
    internal CanvasGroup? _canvasGroup;
    internal Color _activatedColor = Color.white;
    internal Color _deactivatedColor = new(0.5f, 0.5f, 0.5f, 1f);
    internal ProgressIndicator[] _progressIndicators = [];
    internal SuccessStarSection _successStarSection = new();
    private Queue<ProgressIndicator>? _progressIndicatorQueue;
    internal float _range = 110f;

    [Platform.Scene.ClonedRecord]
    public sealed class SuccessStarSection
    {
        internal CanvasGroup? _canvasGroup;
        internal Image[] _stars = [];
        internal int _index;

        public void Activate() => _canvasGroup?.TweenFade(1f, 0.5f);
    }

    public void Initialize(int stageCount)
    {
        _progressIndicatorQueue = new Queue<ProgressIndicator>();
        // Surplus stages get no dot, and surplus dots are neither switched on nor queued.
        int n = System.Math.Min(stageCount, _progressIndicators.Length);
        for (int i = 0; i < n; i++)
        {
            var indicator = _progressIndicators[i];
            indicator.sceneObject.SetActive(true);
            if (indicator._inside is not null) indicator._inside.color = _deactivatedColor;
            _progressIndicatorQueue.Enqueue(indicator);
        }
        if (_progressIndicatorQueue.Count > 0) _progressIndicatorQueue.Peek().Activate(_activatedColor);
        Set(stageCount);
    }

    public void Set(int stageCount)
    {
        if (stageCount < 1) return;
        int n = System.Math.Min(stageCount, _progressIndicators.Length);
        for (int i = 0; i < n; i++)
        {
            var rt = _progressIndicators[i].RectTransform;
            if (rt is null) continue;
            var p = rt.anchoredPosition;
            // Centres the row on x = 0 and keeps each dot's height. With 3 stages and a range of
            // 110, the dots stand at -110, 0 and 110.
            rt.anchoredPosition = new(-_range * (stageCount - 1) / 2f + i * _range, p.Y);
        }
    }

    public void Iterate()
    {
        if (_progressIndicatorQueue is null) return;
        if (_progressIndicatorQueue.Count > 0) _progressIndicatorQueue.Dequeue().OnCompleted();
        // Tested after the dequeue, so the last stage counts as the one left. With 3 stages, the
        // second call shows the stars and lights the third dot.
        if (_progressIndicatorQueue.Count == 1) _successStarSection.Activate();
        if (_progressIndicatorQueue.Count > 0) _progressIndicatorQueue.Peek().Activate(_activatedColor);
    }

    public void Activate() => _canvasGroup?.TweenFade(1f, 0.5f).SetDelay(1f).SetLink(this);
}
