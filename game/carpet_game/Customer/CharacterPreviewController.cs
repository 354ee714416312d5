using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace General.Customer.Scripts;

/// <summary>The small copy of the customer shown over the job, with its emojis.</summary>
public sealed class CharacterPreviewController : Behaviour
{
    public Transform? ReferancePoint;
    public Transform? Parent;
    public Camera? PreviewCamera;
    public SceneObject? EmojiParent;
    internal SpriteRenderer? _emojiSpriteRenderer;
    internal Sprite[] _emojiSprites = [];
    public Platform.Animation.Animator? EmojiAnimator;
    private Action? _hideEmoji;

    public void ShowEmoji()
    {
        if (_emojiSprites.Length > 0 && _emojiSpriteRenderer is not null)
            _emojiSpriteRenderer.sprite = _emojiSprites[RandomSource.Current.NextInt(0, _emojiSprites.Length)];
        if (EmojiParent is null) return;
        EmojiParent.SetActive(true);
        // Shown at every face idle: one callback and a pooled delay (nothing keeps a reference to it).
        _hideEmoji ??= () => EmojiParent?.SetActive(false);
        Tweens.DelayedCall(4f, _hideEmoji).SetLink(EmojiParent).SetRecyclable(true);
    }
}
