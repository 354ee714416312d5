using Platform.Scene;
using Platform.Sdks.Urls;
using Platform.UI;
using Platform.UI.Events;

namespace com.orvane.ingamepopups;

/// <summary>Opens the link under a click in its rich-text label, through the URL opener (which allows only safe addresses).</summary>
public class TMPLinkHandler : Behaviour, IPointerClickHandler
{
    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        _text ??= GetComponent<Text>();
        if (_text?.GetLinkAt(eventData.position) is { } link) UrlOpener.Open(link);
    }
}
