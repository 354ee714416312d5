using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>One short feedback text whose animator plays its appearance when the object activates.</summary>
public class MainMenu_Feedback : Behaviour
{
    internal Text? _tmp;
    internal Animator? _animator;

    public void Stop()
    {
        if (_animator is not null) _animator.enabled = false;
        sceneObject.SetActive(false);
    }

    public void SetText(string text)
    {
        if (_tmp is not null) _tmp.text = text;
    }

    public void Play()
    {
        if (_animator is not null) _animator.enabled = true;
        sceneObject.SetActive(true);
    }
}
