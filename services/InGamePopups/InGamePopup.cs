using Platform.Scene;
using Platform.UI;

namespace com.orvane.ingamepopups;

/// <summary>
/// A modal text popup cloned from the kit's template: a title, a body, any number of extra buttons and a
/// close button, on its own canvas above the game. It survives scene changes until a closing button is pressed.
/// </summary>
public class InGamePopup : Behaviour
{
    public readonly struct ButtonInfo
    {
        public readonly string Text;
        public readonly Action? ClickAction;
        public readonly Action<Text>? Styling;
        public readonly bool _notDefault;
        public readonly bool __ClosesPopup;

        public ButtonInfo(string text, Action? clickAction, Action<Text>? styling, bool closesPopup)
        {
            Text = text;
            ClickAction = clickAction;
            Styling = styling;
            __ClosesPopup = closesPopup;
            _notDefault = true;
        }

        public bool IsDefault() => !_notDefault;
    }

    public readonly struct TitleInfo
    {
        public readonly string Text;
        public readonly Action<Text>? Styling;

        public TitleInfo(string text, Action<Text>? styling)
        {
            Text = text;
            Styling = styling;
        }

        /// <summary>A title shown exactly as written: markup in it is not read. Use it for text from outside the game.</summary>
        public static TitleInfo Plain(string text, Action<Text>? styling = null) => new(text, InGamePopups.PlainText(styling));
    }

    public readonly struct ContentInfo
    {
        public readonly string Text;
        public readonly Action<Text>? Styling;

        public ContentInfo(string text, Action<Text>? styling)
        {
            Text = text;
            Styling = styling;
        }

        /// <summary>A body shown exactly as written: markup in it is not read. Use it for text from outside the game.</summary>
        public static ContentInfo Plain(string text, Action<Text>? styling = null) => new(text, InGamePopups.PlainText(styling));
    }

    public Canvas? _canvas;
    public Image? _bgBlocker;
    public RectTransform? _popupWindowRT;
    public Image? _popupWindowBG;
    public Text? _titleText;
    public Text? _contentText;
    public RectTransform? _buttonsField;
    public SceneObject? _exampleButtonObject;

    protected override void Awake()
    {
        World.Current.DontDestroyOnLoad(sceneObject);
        OnAwake();
    }

    protected override void Start() => OnStart();

    public virtual void OnAwake() { }
    public virtual void OnStart() { }

    public void ShowPopup(TitleInfo title, ContentInfo content, ButtonInfo closeButton, ButtonInfo[]? buttons)
    {
        if (_titleText is not null) title.Styling?.Invoke(_titleText);
        if (_contentText is not null) content.Styling?.Invoke(_contentText);
        if (_titleText is not null) _titleText.text = title.Text ?? "";
        if (_contentText is not null) _contentText.text = content.Text ?? "";

        if (buttons is not null)
            foreach (var info in buttons)
            {
                var button = AddButton(out var label);
                if (info.ClickAction is { } action) button?.onClick.AddListener(() => action());
                if (label is not null) info.Styling?.Invoke(label);
                if (label is not null) label.text = info.Text ?? "";
                button?.sceneObject.SetActive(true);
                if (info.__ClosesPopup) button?.onClick.AddListener(Close);
            }

        if (closeButton.IsDefault()) closeButton = new ButtonInfo("OK", null, null, false);
        var close = AddButton(out var closeLabel);
        if (closeButton.ClickAction is { } closeAction) close?.onClick.AddListener(() => closeAction());
        close?.onClick.AddListener(Close);
        if (closeLabel is not null) closeButton.Styling?.Invoke(closeLabel);
        if (closeLabel is not null) closeLabel.text = closeButton.Text ?? "";
        close?.sceneObject.SetActive(true);
    }

    private Button? AddButton(out Text? label)
    {
        label = null;
        if (_exampleButtonObject is null || _buttonsField is null) return null;
        var clone = World.Current.Instantiate(_exampleButtonObject, _buttonsField);
        label = clone.GetComponentInChildren<Text>(includeInactive: true);
        return clone.GetComponent<Button>();
    }

    /// <summary>Deactivates and destroys this popup.</summary>
    public void Close()
    {
        if (!World.IsAlive(sceneObject)) return;
        sceneObject.SetActive(false);
        World.Current.Destroy(sceneObject);
    }
}
