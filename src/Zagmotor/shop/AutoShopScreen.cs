using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Services;
using Zagmotor.UI;

namespace Zagmotor.Shop;

/// <summary>
/// The shop: the player scrolls the list, opens an item, buys repair-kit packs and vehicles with coins, chooses an
/// owned vehicle and shares a picture of an item. It reads the pointer itself, so that one finger either scrolls
/// the list or taps an item.
/// </summary>
public sealed class AutoShopScreen : GameState
{
    // Information panel button ids.
    public const int CANCEL_BUTTON = 0;
    public const int PURCHASE_BUTTON = 1;
    public const int SELECT_BUTTON = 2;
    public const int SHARE_BUTTON = 3;

    /// <summary>
    /// Seconds after a vehicle purchase in which the select button, which appears where the purchase button was,
    /// takes no tap: a quick double tap on "buy" must not also choose the vehicle and leave the shop.
    /// </summary>
    public const float SELECT_DELAY_AFTER_PURCHASE = 0.4f;

    private double _selectArmedAt;
    // The shop panel's button.
    public const int BACK_BUTTON = 0;
    // The pop-out panel's button.
    public const int POPPEDOUT_CLOSE_BUTTON = 0;

    // Sub-states.
    public const int MAIN_UPDATING = 0;
    public const int LIST_TOUCHED = 1;
    public const int SCROLLING = 2;
    public const int ITEM_INFORMATION_PANEL_UPDATING = 3;
    public const int ITEM_POPPEDOUT_PANEL_UPDATING = 4;

    // How the information panel was left.
    public const int EXIT = 0;
    public const int CHANGE_VEHICLE = 1;
    public const int ITEM_PURCHASED = 2;

    /// <summary>A fling keeps the last frame's movement, taken as units per second.</summary>
    public const float FLING_FACTOR = 100f;

    internal int _exitType;
    /// <summary>The list and its camera; shown while the shop is open.</summary>
    public GameObject Autoshop = null!;
    /// <summary>The shop's own panel with the back button; it has no animations.</summary>
    public UIPanel uiPanel = null!;
    public AutoshopList autoshopList = null!;
    /// <summary>The game-wide coin and repair-kit counters, hidden while the shop shows its own.</summary>
    public GameObject goldAndRepairKitPanel = null!;
    public ItemInformationPanel itemInformationPanel = null!;
    public ItemPoppedOutPanel itemPoppedOutPanel = null!;
    public StrokedText coinsText = null!;
    public StrokedText repairKitsText = null!;
    public SharingManager sharingManager = null!;
    /// <summary>The repair-kit counter's icon, where a bought pack flies to.</summary>
    public GameObject repairKitIconTransform = null!;
    internal GameObject? _targetTransform;
    internal ItemData? _selectedItemData;
    internal float _oldYPosition;
    internal float _newYPosition;
    internal bool _screenshotted;

    public int State => _state;
    public ItemData? SelectedItem => _selectedItemData;

    public override void Init()
    {
        uiPanel.Init();
        itemInformationPanel.Init();
        // The flags first, while the vehicle records are still in their authored order.
        autoshopList.SetVehiclesPurchaseData(gameManager.GetVehiclesPurchaseData());
        autoshopList.RenderList();
    }

    public override void Enter()
    {
        gameManager.FireGameEvent(GameEvent.AutoshopScreenEnter);
        _state = MAIN_UPDATING;
        Autoshop.SetActive(true);
        gameManager.HideScoreText();
        uiPanel.SetActive(true);
        goldAndRepairKitPanel.SetActive(false);
        coinsText.SetText(ItemSlot.Digits(gameManager.GetCoins()));
        repairKitsText.SetText(ItemSlot.Digits(gameManager.GetRepairKit()));
        autoshopList.MarkDriving(gameManager.GetSelectedVehicleId());
    }

    public override void CustomUpdate()
    {
        switch (_state)
        {
            case MAIN_UPDATING: MainUpdating(); break;
            case LIST_TOUCHED: ListTouched(); break;
            case SCROLLING: Scrolling(); break;
            case ITEM_INFORMATION_PANEL_UPDATING: InformationPanelUpdating(); break;
            case ITEM_POPPEDOUT_PANEL_UPDATING: PoppedOutPanelUpdating(); break;
        }
    }

    public override void Exit()
    {
        switch (_exitType)
        {
            case EXIT:
                Autoshop.SetActive(false);
                uiPanel.SetActive(false);
                goldAndRepairKitPanel.SetActive(true);
                break;
            case CHANGE_VEHICLE:
                // The list and the panels stay under the title until it closes them.
                goldAndRepairKitPanel.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Going back leaves the shop or the item panel; the main key buys or chooses in the item panel and collects a
    /// pack. The list itself has no main button.
    /// </summary>
    public override Vec3? KeyTarget(ScreenKey key) => (_state, key) switch
    {
        (MAIN_UPDATING, ScreenKey.Back) => uiPanel.ButtonCentre(BACK_BUTTON),
        (ITEM_INFORMATION_PANEL_UPDATING, ScreenKey.Back) => itemInformationPanel.ButtonCentre(CANCEL_BUTTON),
        (ITEM_INFORMATION_PANEL_UPDATING, ScreenKey.Main) =>
            itemInformationPanel.ButtonCentre(PURCHASE_BUTTON) ?? itemInformationPanel.ButtonCentre(SELECT_BUTTON),
        (ITEM_POPPEDOUT_PANEL_UPDATING, ScreenKey.Main or ScreenKey.Back) => itemPoppedOutPanel.ButtonCentre(POPPEDOUT_CLOSE_BUTTON),
        _ => null,
    };

    // ---- focus ----------------------------------------------------------------------------------------------

    /// <summary>Focus keys: the back button is its id; list items count from these; the item panel's and the pop-out's buttons from these.</summary>
    public const int KIT_FOCUS = 1000, VEHICLE_FOCUS = 2000, INFORMATION_FOCUS = 100, POPPEDOUT_FOCUS = 300;
    /// <summary>List units kept clear between a focused item and the edges of the list's view: room for the focus mark.</summary>
    public const float FOCUS_MARGIN = 0.35f;

    /// <summary>The item last opened: the focus comes back to it.</summary>
    internal int? _lastItemFocus;

    /// <summary>
    /// On the list: the back button and every item, in view or not (a move onto one scrolls it into view);
    /// in the item panel and the pop-out, their shown buttons once they take taps.
    /// </summary>
    public override void FocusTargets(List<FocusTarget> into)
    {
        var ui = GUICamera;
        switch (_state)
        {
            case MAIN_UPDATING:
            case LIST_TOUCHED:
            case SCROLLING:
                foreach (var b in uiPanel.buttons)
                    if (b.IsActive()) into.Add(FocusTarget.Of(b.id, b, ui));
                AddItems(into, autoshopList.itemList, KIT_FOCUS);
                AddItems(into, autoshopList.carList, VEHICLE_FOCUS);
                break;
            case ITEM_INFORMATION_PANEL_UPDATING:
                if (itemInformationPanel.IsAcceptingInputs()) AddButtons(into, itemInformationPanel, INFORMATION_FOCUS, ui);
                break;
            case ITEM_POPPEDOUT_PANEL_UPDATING:
                if (itemPoppedOutPanel.IsAcceptingInputs()) AddButtons(into, itemPoppedOutPanel, POPPEDOUT_FOCUS, ui);
                break;
        }
    }

    private static void AddButtons(List<FocusTarget> into, UIPanel panel, int from, Camera ui)
    {
        foreach (var b in panel.buttons)
            if (b.IsActive()) into.Add(FocusTarget.Of(from + b.id, b, ui));
    }

    private void AddItems(List<FocusTarget> into, ItemList list, int from)
    {
        for (int i = 0; i < list.data.Length; i++)
        {
            if (list.data[i].itemSlot is not { } slot) continue;
            var box = slot.CardBounds;
            into.Add(FocusTarget.Of(from + i, FocusName(list.data[i]), box, autoshopList.viewport));
        }
    }

    private readonly Dictionary<ItemData, string> _focusNames = new();

    /// <summary>An item's name on one line, made once.</summary>
    private string FocusName(ItemData item)
    {
        if (!_focusNames.TryGetValue(item, out var name))
            _focusNames[item] = name = ItemData.WithLineBreaks(item.name).Replace('\n', ' ');
        return name;
    }

    /// <summary>
    /// The list's main choice (the item last opened if it is in view, else the first item in view); the item
    /// panel's buy or choose, else its back; the pop-out's collect.
    /// </summary>
    public override int? DefaultFocus => _state switch
    {
        MAIN_UPDATING or LIST_TOUCHED or SCROLLING => ItemInView(_lastItemFocus) ?? FirstItemInView(),
        ITEM_INFORMATION_PANEL_UPDATING => itemInformationPanel.ButtonCentre(PURCHASE_BUTTON) != null ? INFORMATION_FOCUS + PURCHASE_BUTTON
            : itemInformationPanel.ButtonCentre(SELECT_BUTTON) != null ? INFORMATION_FOCUS + SELECT_BUTTON
            : INFORMATION_FOCUS + CANCEL_BUTTON,
        ITEM_POPPEDOUT_PANEL_UPDATING => POPPEDOUT_FOCUS + POPPEDOUT_CLOSE_BUTTON,
        _ => null,
    };

    private int? ItemInView(int? key)
    {
        if (key is not { } k || ItemOf(k) is not { itemSlot: { } slot }) return null;
        var (bottom, top) = autoshopList.View;
        var box = slot.CardBounds;
        return box.Center.Y >= bottom && box.Center.Y <= top ? k : null;
    }

    private int? FirstItemInView()
    {
        for (int i = 0; i < autoshopList.itemList.data.Length; i++)
            if (ItemInView(KIT_FOCUS + i) is { } k) return k;
        for (int i = 0; i < autoshopList.carList.data.Length; i++)
            if (ItemInView(VEHICLE_FOCUS + i) is { } k) return k;
        return null;
    }

    /// <summary>The item a focus key stands for, or null.</summary>
    public ItemData? ItemOf(int key)
    {
        var (list, i) = key >= VEHICLE_FOCUS ? (autoshopList.carList, key - VEHICLE_FOCUS) : (autoshopList.itemList, key - KIT_FOCUS);
        return key >= KIT_FOCUS && i >= 0 && i < list.data.Length ? list.data[i] : null;
    }

    private int? FocusKeyOf(ItemData item)
    {
        int i = Array.IndexOf(autoshopList.carList.data, item);
        if (i >= 0) return VEHICLE_FOCUS + i;
        i = Array.IndexOf(autoshopList.itemList.data, item);
        return i >= 0 ? KIT_FOCUS + i : null;
    }

    /// <summary>The list scrolled under a focused item: the focus moves to the nearest item wholly in view.</summary>
    private void KeepFocusInView()
    {
        if (gameManager.focus is not { Current: { } f } focus || ItemOf(f.Key) is not { itemSlot: { } slot }) return;
        var (bottom, top) = autoshopList.View;
        // A card's shadow may reach a hair past the list's end.
        (bottom, top) = (bottom - 0.05f, top + 0.05f);
        var box = slot.CardBounds;
        if (box.Min.Y >= bottom && box.Max.Y <= top) return;
        int? best = null;
        float bestDistance = float.MaxValue;
        Nearest(autoshopList.itemList, KIT_FOCUS);
        Nearest(autoshopList.carList, VEHICLE_FOCUS);
        if (best is { } k) focus.Focus(this, k);

        void Nearest(ItemList list, int from)
        {
            for (int i = 0; i < list.data.Length; i++)
            {
                if (list.data[i].itemSlot is not { } s) continue;
                var b = s.CardBounds;
                if (b.Min.Y < bottom || b.Max.Y > top) continue;
                float d = Vec3.Distance(b.Center, box.Center);
                if (d < bestDistance) (best, bestDistance) = (from + i, d);
            }
        }
    }

    /// <summary>An item taking the focus is scrolled whole into the list's view.</summary>
    public override void FocusMoved(int key)
    {
        if (_state != MAIN_UPDATING || ItemOf(key) is not { itemSlot: { } slot }) return;
        autoshopList.yVelocity = 0f;
        var box = slot.CardBounds;
        // A section's first row brings its header into view with it.
        if ((key - KIT_FOCUS) % (VEHICLE_FOCUS - KIT_FOCUS) < ItemList.COLUMNS) box.Max.Y += AutoshopList.SECTION_HEADER_HEIGHT;
        autoshopList.ScrollIntoView(box, FOCUS_MARGIN);
    }

    /// <summary>Wheel notches scroll the list by this many list units.</summary>
    public const float WHEEL_STEP = 0.9f;

    public void SubtractCoins(int value)
    {
        gameManager.SubtractCoins(value);
        gameManager.UpdateCoinsView();
        coinsText.SetText(ItemSlot.Digits(gameManager.GetCoins()));
    }

    // ---- pointer -----------------------------------------------------------------------------------------------

    private Pointer Pointer => Scene.Input;
    private Vec3 PointerPixels => new(Pointer.Position, 0f);

    private Camera GUICamera => gameManager.GUICamera!;

    private float ListY() => autoshopList.ScreenToWorldPoint(PointerPixels).Y;

    // ---- sub-states --------------------------------------------------------------------------------------------

    private void MainUpdating()
    {
        autoshopList.CustomUpdate();
        // A pad's shoulders and stick scroll as the wheel does.
        float scroll = Pointer.Scroll + Scene.Actions.Scroll;
        if (scroll != 0f)
        {
            // Turning the wheel towards the user moves down the list, as in any list; it ends a fling.
            autoshopList.yVelocity = 0f;
            autoshopList.Scroll(-scroll * WHEEL_STEP);
            KeepFocusInView();
        }
        if (Pointer.WentDown)
        {
            uiPanel.Touched(GUICamera.ScreenToWorldPoint(PointerPixels));
            if (autoshopList.Contains(PointerPixels))
            {
                _state = LIST_TOUCHED;
                _oldYPosition = ListY();
            }
        }
        if (Pointer.WentUp && uiPanel.Tap() && uiPanel.GetTappedButtonID() == BACK_BUTTON)
        {
            _exitType = EXIT;
            gameManager.ChangeState(GameManager.MAINMENU_STATE);
        }
    }

    /// <summary>
    /// A finger is on the list and has not moved yet. A finger that has already left (pressed and lifted within
    /// one frame) counts as released here, so that the shop never waits on a release that has passed.
    /// </summary>
    private void ListTouched()
    {
        float y = ListY();
        _newYPosition = y;
        if (y != _oldYPosition)
        {
            _oldYPosition = y;
            _state = SCROLLING;
        }
        else if (Pointer.WentUp || !Pointer.IsDown)
        {
            if (autoshopList.IsItemClicked(PointerPixels))
            {
                // An open item ends a glide: the list is still when the panel closes.
                autoshopList.yVelocity = 0f;
                itemInformationPanel.SetActive(true);
                _selectedItemData = autoshopList.GetClickedItem(PointerPixels);
                _lastItemFocus = FocusKeyOf(_selectedItemData);
                itemInformationPanel.SetData(_selectedItemData);
                itemInformationPanel.SetDriving(_selectedItemData.id == gameManager.GetSelectedVehicleId());
                gameManager.FireGameEvent(GameEvent.ButtonClicked);
                _state = ITEM_INFORMATION_PANEL_UPDATING;
            }
            else
            {
                _state = MAIN_UPDATING;
            }
        }
    }

    /// <summary>
    /// The list follows the finger. A drag whose finger left in the very frame it began (no release is coming any
    /// more) ends at once, without following a pointer that is no longer held.
    /// </summary>
    private void Scrolling()
    {
        if (!Pointer.IsDown && !Pointer.WentUp)
        {
            _state = MAIN_UPDATING;
            return;
        }
        _newYPosition = ListY();
        autoshopList.Scroll(_newYPosition - _oldYPosition);
        if (Pointer.WentUp)
        {
            autoshopList.yVelocity = (_newYPosition - _oldYPosition) * FLING_FACTOR;
            _state = MAIN_UPDATING;
        }
        _oldYPosition = _newYPosition;
    }

    private void InformationPanelUpdating()
    {
        var panel = itemInformationPanel;
        panel.CustomUpdate();
        if (panel.IsAcceptingInputs())
        {
            if (!_screenshotted)
            {
                _screenshotted = true;
                sharingManager.CaptureScreenshot();
                panel.StartRotateVehicle();
            }
            if (panel.HasInput()) OnInformationPanelTapped(panel.GetTappedButtonID());
        }
        if (panel.IsExitAnimationFinished())
        {
            _screenshotted = false;
            switch (_exitType)
            {
                case EXIT:
                    panel.SetActive(false);
                    _state = MAIN_UPDATING;
                    break;
                case ITEM_PURCHASED:
                    ShowPoppedOutPack();
                    break;
                case CHANGE_VEHICLE:
                    gameManager.ChangeState(GameManager.TITLE_STATE, TitleScreen.CHANGE_VEHICLE);
                    break;
            }
        }
    }

    private void OnInformationPanelTapped(int id)
    {
        var item = _selectedItemData!;
        switch (id)
        {
            case CANCEL_BUTTON:
                _exitType = EXIT;
                itemInformationPanel.Exit();
                break;
            case PURCHASE_BUTTON:
                if (gameManager.GetCoins() < item.price) break;
                if (item.consumable)
                {
                    _exitType = ITEM_PURCHASED;
                    SubtractCoins(item.price);
                    gameManager.AddRepairKit(item.amount);
                    gameManager.SaveGame();
                    _targetTransform = repairKitIconTransform;
                    itemInformationPanel.Exit();
                }
                else
                {
                    itemInformationPanel.PurchaseItem();
                    _selectArmedAt = Scene.Time.Time + SELECT_DELAY_AFTER_PURCHASE;
                    SubtractCoins(item.price);
                    gameManager.SaveVehiclesPurchaseData(autoshopList.GetVehiclesPurchaseData());
                    gameManager.SaveGame();
                    sharingManager.CaptureScreenshot();
                    itemInformationPanel.StartRotateVehicle();
                    gameManager.FireGameEvent(GameEvent.ItemPurchased);
                }
                break;
            case SELECT_BUTTON:
                if (Scene.Time.Time < _selectArmedAt) break;
                _exitType = CHANGE_VEHICLE;
                gameManager.ChangeVehicle(item.id);
                // The marks follow at once: the list stays on screen under the title that plays next.
                autoshopList.MarkDriving(gameManager.GetSelectedVehicleId());
                itemInformationPanel.SetDriving(item.id == gameManager.GetSelectedVehicleId());
                itemInformationPanel.Exit();
                break;
            case SHARE_BUTTON:
                sharingManager.Share(SharingManager.SHARE_TEXT, "", "");
                break;
        }
    }

    private void ShowPoppedOutPack()
    {
        var item = _selectedItemData!;
        itemInformationPanel.SetActive(false);
        Autoshop.SetActive(false);
        uiPanel.SetActive(false);
        goldAndRepairKitPanel.SetActive(true);
        itemPoppedOutPanel.SetActive(true);
        itemPoppedOutPanel.SetAvatar(item.modelTemplate!, item.amount == 1 ? 0.3f : 0.25f, 0);
        itemPoppedOutPanel.SetHeaderText("Here's your\n" + ItemData.WithLineBreaks(item.name));
        itemPoppedOutPanel.SetTargetTransform(_targetTransform!);
        gameManager.FireGameEvent(GameEvent.ItemPoppedOut);
        _state = ITEM_POPPEDOUT_PANEL_UPDATING;
    }

    private void PoppedOutPanelUpdating()
    {
        var panel = itemPoppedOutPanel;
        panel.CustomUpdate();
        if (panel.IsAcceptingInputs() && panel.HasInput() && panel.GetTappedButtonID() == POPPEDOUT_CLOSE_BUTTON)
            panel.Exit();
        if (panel.IsExitAnimationFinished())
        {
            gameManager.UpdateRepairKitView();
            panel.SetActive(false);
            gameManager.ChangeState(GameManager.MAINMENU_STATE);
        }
    }
}
