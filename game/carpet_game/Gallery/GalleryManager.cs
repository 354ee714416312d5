using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using General.Customer.Scripts;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace General.Gallery;

/// <summary>The album of served customers: one card each, newest first, with the header and the unread badge.</summary>
public sealed class GalleryManager : Behaviour
{
    public GalleryNotificationsController? _galleryNotificationsController;
    public GalleryCard[] _galleryCards = [];
    public Sprite[] _profileSprites = [];
    public Sprite? _defaultProfileSprite;
    public SceneObject? _socialButton;
    public Button? _homeButton;
    public FollowTableController? _followTableController;
    public CarpetMasterUIBox? _carpetMasterUIBox;
    public CustomScrollView? _customScrollView;
    public GalleryOperationsManager? _galleryOperationsManager;
    public SceneObject? _galleryViewParent;
    public event Action? OnGalleryClosed;
    public bool isHaveNewCustomer;
    public int InitializedCardCount;
    public CustomerRoomManager? _customerRoom;
    public bool isOpened;
    private bool _isUsingSound;

    private GalleryOperationsManager Operations => _galleryOperationsManager ?? throw new InvalidOperationException("The gallery has no store.");
    public List<GalleryCardData> Cards => Operations.InSaveGallery.cards;

    public void Initialize()
    {
        WireButtons();
        if (!GameConfig.UseGallery)
        {
            // A gallery that is off shows nothing: neither its button nor its view, which would lie over the room.
            _socialButton?.SetActive(false);
            _galleryViewParent?.SetActive(false);
            return;
        }
        _customerRoom = CustomerRoomManager.Instance;
        HandleGallerySaveLoad();
        ConstructGallery(Cards);
        Close();
        _carpetMasterUIBox?.UpdateUI(Operations.InSaveGallery);
        if (Cards.Count == 0) _socialButton?.SetActive(false);
        _galleryNotificationsController?.UpdateText();
    }

    private bool _buttonsWired;

    /// <summary>
    /// The album button opens the view and the home button closes it. Wired here, on the room's own copy:
    /// a copied button starts without the listeners of the template it was copied from.
    /// </summary>
    private void WireButtons()
    {
        if (_buttonsWired) return;
        _buttonsWired = true;
        _socialButton?.GetComponent<Button>()?.onClick.AddListener(Open);
        _homeButton?.onClick.AddListener(Close);
    }

    public void HandleGallerySaveLoad()
    {
        var ops = Operations;
        if (ops.HasSave)
        {
            ops.Load();
            for (int i = ops.InSaveGallery.cards.Count - 1; i >= 0; i--)
            {
                var card = ops.InSaveGallery.cards[i];
                card.CarpetImage = ScreenshotSerialization.DeserializeScreenshot(card.Slot >= 0 ? card.Slot : i);
            }
        }
        else
        {
            ops.InSaveGallery = new GallerySave();
            ops.Save();
        }
    }

    /// <summary>The most cards the gallery takes: the order length less the skipped VIP customers.</summary>
    public int Cap => (_customerRoom?.CustomerManager.OrderManager.CustomerCount ?? 0) + CustomerRoomManager.PlayedVIPCount - CustomerRoomManager.VIPCount;

    public bool WillAddCard => GameConfig.UseGallery && Cards.Count < Cap;

    public void AddCard(GalleryCardData data)
    {
        if (!GameConfig.UseGallery) return;
        if (Cards.Count >= Cap) return;
        Cards.Add(data);
        Operations.Save();
        ConstructGallery(Cards);
        _carpetMasterUIBox?.UpdateUI(Operations.InSaveGallery);
        _socialButton?.SetActive(true);
        _followTableController?.UpdateFollowerCount(data.Rating);
        Tweens.DelayedCall(2f, () =>
        {
            if (isOpened) return;
            SoundManager.PlayOneShot(SoundTypes.StarSound, 1f, true, false, 1f);
            Tweens.DelayedCall(0.8f, () =>
            {
                _galleryNotificationsController?.IncreaseUnreadCount();
                VibrationManager.Vibrate(HapticTypes.Success);
            }).SetLink(this);
        }).SetLink(this);
    }

    public void AddDummy()
    {
        if (_customerRoom?.galleryCardData is { } card) AddCard(card);
    }

    public void ConstructGallery(List<GalleryCardData> cards)
    {
        InitializedCardCount = 0;
        for (int i = cards.Count - 1; i >= 0; i--)
        {
            var slot = SlotFor(InitializedCardCount);
            if (slot is null) break;
            slot.sceneObject.SetActive(true);
            var card = cards[i];
            var portrait = card.ID >= 0 && card.ID < _profileSprites.Length ? _profileSprites[card.ID] : _defaultProfileSprite;
            slot.Initialize(card, portrait);
            InitializedCardCount++;
        }
    }

    /// <summary>The card slot at <paramref name="index"/>, cloning the last slot when the view has too few.</summary>
    private GalleryCard? SlotFor(int index)
    {
        if (index < _galleryCards.Length) return _galleryCards[index];
        if (_galleryCards.Length == 0) return null;
        var last = _galleryCards[^1];
        var grown = new GalleryCard[index + 1];
        Array.Copy(_galleryCards, grown, _galleryCards.Length);
        for (int i = _galleryCards.Length; i <= index; i++)
        {
            var copy = sceneObject.world.Instantiate(last.sceneObject, last.transform.parent, false);
            if (copy.transform is RectTransform rt && last.transform is RectTransform lr)
                rt.anchoredPosition = lr.anchoredPosition - new System.Numerics.Vector2(0f, (i - (_galleryCards.Length - 1)) * (_customScrollView?._dragOffset ?? lr.sizeDelta.Y));
            grown[i] = copy.GetComponent<GalleryCard>()!;
        }
        _galleryCards = grown;
        return _galleryCards[index];
    }

    public void Open()
    {
        MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.Gallery);
        isOpened = true;
        _galleryViewParent?.SetActive(true);
        _galleryNotificationsController?.ClearNotifications();
        SoundManager.PlayOneShot(SoundTypes.Success, 1f, true, false, 1f);
        if (Cards.Count > 2) _customScrollView?.EnableDrag(Cards.Count);
        _homeButton?.onClick.AddListener(FireOnGalleryCloseEvent);
        if (isHaveNewCustomer && _galleryCards.Length > 0) _galleryCards[0].ScaleAnimation();
    }

    public void Close()
    {
        MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.MainMenu);
        _galleryViewParent?.SetActive(false);
        _customScrollView?.DisableDrag();
        _homeButton?.onClick.RemoveListener(FireOnGalleryCloseEvent);
        isOpened = false;
        if (_isUsingSound) SoundManager.PlayOneShot(SoundTypes.ButtonClick, 1f, true, false, 1f);
        else _isUsingSound = true;
    }

    public void FireOnGalleryCloseEvent()
    {
        if (!isHaveNewCustomer) return;
        OnGalleryClosed?.Invoke();
        isHaveNewCustomer = false;
    }
}
