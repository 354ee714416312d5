/*
 * Fills and reveals the post for the finished carpet. Activate writes the comments, starts the
 * like counter and the scroll, hides the listed objects and asks for the social photo; Flash runs
 * as the callback of that capture and makes the canvas group visible. The tone given to Activate
 * picks the comment list, the range of likes and the emoji effect. When the counter finishes, the
 * next button is activated.
 */
using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Math;
using Platform.Particles;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The mock social post of the finished carpet: photo, likes, fifteen comments and emojis.</summary>
public sealed class SocialMediaManager : Behaviour
{
    public const int CommentCount = 15;
    public const float ScrollTargetY = 1750f;

    internal CanvasGroup? _canvasGroup;
    internal SocialMediaComments _commentSection = new();
    internal LikeSection _likeSection = new();
    internal ObjectsToDisable _objectsToDisable = new();
    internal ScreenCaptureBehaviour? _screenCaptureBehaviour;
    internal Image? _flashEffect;
    private bool _commentsPositive;

    /// <summary>The likes the counter runs to (set when the post opens).</summary>
    public int TargetLikes { get; private set; }

    [Platform.Scene.ClonedRecord]
    public sealed class SocialMediaComments
    {
        public RectTransform? CommentSection;
        public Text? Text;
        public string GoodCommentsAsset = "";
        public string BadCommentsAsset = "";
        public string Nicknames = "";
        public string[] GoodComments = [];
        public string[] BadComments = [];
        public ParticleSystem? EmojiParticlePositive;
        public ParticleSystem? EmojiParticleNegative;
    }

    [Platform.Scene.ClonedRecord]
    public sealed class LikeSection
    {
        public Text? Likes;
        public ParticleSystem? LikeParticle;
    }

    [Platform.Scene.ClonedRecord]
    public sealed class ObjectsToDisable
    {
        public SceneObject[] Objects = [];

        public void Disable()
        {
            foreach (var o in Objects) o?.SetActive(false);
        }
    }

    public void Activate(bool positive)
    {
        // Set before GetLikes, which reads this field rather than taking the tone as an argument.
        _commentsPositive = positive;
        SetComments(positive);
        GetLikes();
        ScrollComments(positive);
        _objectsToDisable.Disable();
        // The capture coroutine calls Flash at the end of the frame, just before the picture is
        // taken, so the group is already at full alpha by then. Without a capture behaviour Flash
        // is not called.
        _screenCaptureBehaviour?.ShotToSocialMedia(Flash);
    }

    private void Flash()
    {
        if (_flashEffect is not null)
        {
            _flashEffect.color = Color.white;
            _flashEffect.TweenFade(0f, 1f).From(1f).SetDelay(0.25f).SetLink(this);
        }
        if (_canvasGroup is not null)
        {
            _canvasGroup.alpha = 1f;
            _canvasGroup.blocksRaycasts = true;
        }
    }

    public void SetComments(bool goodComments)
    {
        var text = _commentSection.Text;
        var lines = (goodComments ? _commentSection.GoodCommentsAsset : _commentSection.BadCommentsAsset).Split('\n');
        // Split gives at least one entry even for an empty text, so the nickname index below has
        // something to pick.
        var nicknames = _commentSection.Nicknames.Split('\n');
        var shown = new string[CommentCount];
        if (goodComments) _commentSection.GoodComments = shown;
        else _commentSection.BadComments = shown;
        Shuffle(lines);
        var sb = new StringBuilder();
        var random = RandomSource.Current;
        for (int i = 0; i < CommentCount; i++)
        {
            // Too short a comment list repeats its lines rather than failing the post.
            string line = lines.Length == 0 ? "" : lines[i % lines.Length];
            shown[i] = line;
            sb.Append("<color=blue><size=42><b>").Append(nicknames[random.NextInt(0, nicknames.Length)])
              .Append("</size></b></color>: ").Append(line).Append('\n');
        }
        if (text is not null) text.text = sb.ToString();
    }

    /// <summary>
    /// Fisher-Yates in place: for 3 items, k = 2 swaps with a j from 0 to 2, then k = 1 with a j
    /// from 0 to 1. Lists of 0 or 1 items stay as they are. One draw from RandomSource.Current
    /// seeds the generator.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var random = new Random(RandomSource.Current.NextInt(0, int.MaxValue));
        for (int k = list.Count - 1; k >= 1; k--)
        {
            int j = random.Next(0, k + 1);
            (list[j], list[k]) = (list[k], list[j]);
        }
    }

    public void GetLikes()
    {
        if (_commentsPositive) _likeSection.LikeParticle?.Play(true);
        if (_likeSection.Likes is not null) _likeSection.Likes.text = "0";
        var random = RandomSource.Current;
        TargetLikes = _commentsPositive ? random.NextInt(1000, 5000) : random.NextInt(10, 1000);
        // The counter waits 0.5 s and runs for 2 s, so the next button comes about 2.5 s after the
        // call, while the 8 s scroll is still going. The cast drops the fraction: 1234.9 shows as
        // 1234.
        Tweens.Virtual(0f, TargetLikes, 2f, v =>
        {
            if (_likeSection.Likes is not null) _likeSection.Likes.text = ((int)v).ToString(CultureInfo.InvariantCulture);
        }).SetDelay(0.5f).SetLink(this).OnComplete(() => UIManager.Instance?.NextButton?.Activate());
    }

    public void ScrollComments(bool positive)
    {
        (positive ? _commentSection.EmojiParticlePositive : _commentSection.EmojiParticleNegative)?.Play(true);
        _commentSection.CommentSection?.TweenAnchorPosY(ScrollTargetY, 8f).SetEase(Ease.Linear).SetLink(this);
    }
}
