using Game.Carpet;
using Game.Shop;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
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
    internal GalleryNotificationsController? _galleryNotificationsController;
    internal GalleryCard[] _galleryCards = [];
    internal Sprite[] _profileSprites = [];
    internal Sprite? _defaultProfileSprite;
    internal SceneObject? _socialButton;
    internal Button? _homeButton;
    internal FollowTableController? _followTableController;
    internal CarpetMasterUIBox? _carpetMasterUIBox;
    internal CustomScrollView? _customScrollView;
    internal GalleryOperationsManager? _galleryOperationsManager;
    internal SceneObject? _galleryViewParent;
    public event Action? OnGalleryClosed;
    public bool isHaveNewCustomer;
    public int InitializedCardCount;
    internal CustomerRoomManager? _customerRoom;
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

    /// <summary>
    /// Loads the record (or stores an empty one). The photos are not read here: a card's photo is read, fitted to
    /// the card, when the card comes into view, and given up when it leaves (<see cref="ShowCardsInView"/>).
    /// </summary>
    public void HandleGallerySaveLoad()
    {
        var ops = Operations;
        if (ops.HasSave) ops.Load();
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

    private readonly GalleryPhotoLoader _photos = new();
    /// <summary>The reader of the photos of the cards in view.</summary>
    public GalleryPhotoLoader Photos => _photos;

    private bool _layoutTaken;
    private float _pitch, _cardHeight, _firstTop, _firstX, _listBaseY;
    private int _poolSize;

    /// <summary>
    /// Builds the view. The card slots are a window over the cards that moves with the scrolling: only the cards in
    /// view have a slot (the slot of the card at place d of the view is d modulo the window's size), and only
    /// while the view is open do they show their photos.
    /// </summary>
    public void ConstructGallery(List<GalleryCardData> cards)
    {
        TakeLayout();
        foreach (var slot in _galleryCards) slot.DisplayIndex = -1;
        ShowCardsInView(cards);
    }

    /// <summary>The list's measures, read once from the view as built: the card pitch, the first card's place, the window.</summary>
    private void TakeLayout()
    {
        if (_layoutTaken || _galleryCards.Length == 0) return;
        _layoutTaken = true;
        var first = (RectTransform)_galleryCards[0].transform;
        _cardHeight = first.rect.height;
        _pitch = _customScrollView is { _dragOffset: > 0f } scroll ? scroll._dragOffset : _cardHeight;
        if (_pitch <= 0f) _pitch = 1f;
        _firstTop = -first.anchoredPosition.Y;
        _firstX = first.anchoredPosition.X;
        _listBaseY = List?.anchoredPosition.Y ?? 0f;
        float window = WindowHeight;
        _poolSize = window > 0f ? (int)MathF.Ceiling((window + _cardHeight) / _pitch) + 1 : _galleryCards.Length;
        SlotFor(_poolSize - 1);
    }

    private RectTransform? List => _customScrollView?._target as RectTransform;
    private float WindowHeight => List?.parent is RectTransform window ? window.rect.height : 0f;

    /// <summary>The places of the view (0 the newest card) of the first and the last card that the list window shows now.</summary>
    public (int First, int Last) CardsInView(int count)
    {
        float window = WindowHeight;
        if (count == 0) return (0, -1);
        if (List is not { } list || window <= 0f) return (0, System.Math.Min(count, _poolSize) - 1);
        float scrolled = list.anchoredPosition.Y - _listBaseY;
        int first = System.Math.Max(0, (int)MathF.Floor((scrolled - _firstTop - _cardHeight) / _pitch) + 1);
        int last = System.Math.Min(count - 1, (int)MathF.Ceiling((scrolled + window - _firstTop) / _pitch) - 1);
        return (first, last);
    }

    /// <summary>
    /// Puts the cards in view into the slots, hides the other slots, and, while the view is open, asks for the
    /// photos of the cards in view and gives up those of the cards that left it (all of them when the view is closed).
    /// </summary>
    public void ShowCardsInView(List<GalleryCardData> cards)
    {
        int count = cards.Count;
        var (first, last) = CardsInView(count);
        if (last - first + 1 > _poolSize)
        {
            // The window has grown since the view was built (a resize): more slots, all placed anew.
            _poolSize = last - first + 1;
            SlotFor(_poolSize - 1);
            foreach (var s in _galleryCards) s.DisplayIndex = -1;
        }
        int pool = System.Math.Min(_poolSize, _galleryCards.Length);
        InitializedCardCount = 0;
        for (int k = 0; k < pool; k++)
        {
            var slot = _galleryCards[k];
            int d = first + ((k - first) % pool + pool) % pool;
            if (d > last)
            {
                if (slot.DisplayIndex != -1 || slot.sceneObject.activeSelf)
                {
                    slot.DisplayIndex = -1;
                    slot.ReleasePhoto();
                    slot.sceneObject.SetActive(false);
                }
                continue;
            }
            InitializedCardCount++;
            int position = count - 1 - d;
            var card = cards[position];
            if (slot.DisplayIndex != d)
            {
                slot.DisplayIndex = d;
                slot.sceneObject.SetActive(true);
                if (slot.transform is RectTransform rt) rt.anchoredPosition = new System.Numerics.Vector2(_firstX, -_firstTop - d * _pitch);
                var portrait = card.ID >= 0 && card.ID < _profileSprites.Length ? _profileSprites[card.ID] : _defaultProfileSprite;
                slot.Initialize(card, portrait);
            }
            int photoSlot = card.Slot >= 0 ? card.Slot : position;
            if (!isOpened) { if (slot.PhotoSlot != -1) slot.ReleasePhoto(); }
            else if (slot.PhotoSlot != photoSlot) slot.AskPhoto(photoSlot, _photos);
        }
        for (int k = pool; k < _galleryCards.Length; k++)
            if (_galleryCards[k].sceneObject.activeSelf) _galleryCards[k].sceneObject.SetActive(false);
    }

    /// <summary>The slot that shows the card at place <paramref name="displayIndex"/> of the view, if it is in view.</summary>
    public GalleryCard? SlotShowing(int displayIndex)
    {
        foreach (var slot in _galleryCards)
            if (slot.DisplayIndex == displayIndex && slot.sceneObject.activeSelf) return slot;
        return null;
    }

    protected override void LateUpdate()
    {
        if (isOpened) ShowCardsInView(Cards);
    }

    protected override void OnDestroy() => _photos.Stop();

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
            grown[i].ForgetCopiedPhoto();
        }
        _galleryCards = grown;
        return _galleryCards[index];
    }

    public void Open()
    {
        ShopSignals.RaiseGameStatusChanged(GameStatus.Gallery);
        isOpened = true;
        _galleryViewParent?.SetActive(true);
        _galleryNotificationsController?.ClearNotifications();
        SoundManager.PlayOneShot(SoundTypes.Success, 1f, true, false, 1f);
        if (Cards.Count > 2) _customScrollView?.EnableDrag(Cards.Count);
        _homeButton?.onClick.AddListener(FireOnGalleryCloseEvent);
        ShowCardsInView(Cards);
        if (isHaveNewCustomer) SlotShowing(0)?.ScaleAnimation();
    }

    public void Close()
    {
        ShopSignals.RaiseGameStatusChanged(GameStatus.MainMenu);
        _galleryViewParent?.SetActive(false);
        _customScrollView?.DisableDrag();
        _homeButton?.onClick.RemoveListener(FireOnGalleryCloseEvent);
        isOpened = false;
        ShowCardsInView(Cards);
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
