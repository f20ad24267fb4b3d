using Zagmotor.Platform;

namespace Zagmotor.Shop;

/// <summary>
/// The shop's scrolling list, drawn by a camera of its own under the shop's header: the repair-kit section and the
/// vehicle section, each under a header, scrolled vertically with inertia after a fling.
/// </summary>
public sealed class AutoshopList : Component
{
    /// <summary>Height of the shop's header band, which the UI camera draws above the list, in list units.</summary>
    public const float HEADER_BAND = 1.19933f;
    public const float SECTION_HEADER_HEIGHT = 0.75f;
    public const float ITEM_LIST_HEIGHT = 2.5f;
    public const float CAR_LIST_HEIGHT = 17.5f;
    public const float CONTENT_HEIGHT = SECTION_HEADER_HEIGHT + ITEM_LIST_HEIGHT + SECTION_HEADER_HEIGHT + CAR_LIST_HEIGHT;
    /// <summary>Drawn before the UI camera (2).</summary>
    public const float LIST_CAMERA_DEPTH = 1f;

    /// <summary>Half the width of the list camera's view in world units.</summary>
    public float halfWidth;
    /// <summary>Half the height of the list camera's view; computed by <see cref="RenderList"/>.</summary>
    public float halfHeight;
    /// <summary>The scrolling content: parent of both headers and both sections.</summary>
    public GameObject list = null!;
    public GameObject itemListHeader = null!;
    public ItemList itemList = null!;
    public GameObject carListHeader = null!;
    public ItemList carList = null!;
    public Camera viewport = null!;
    public Vec3 listPosition;
    internal float _yMin, _yMax;
    /// <summary>Scroll speed in units per second after a fling.</summary>
    public float yVelocity;
    internal float _yVelocityFallout = 0.9f;
    private bool _laidOut;

    public float YMin => _yMin;
    public float YMax => _yMax;

    /// <summary>Fits the list camera under the header band, lays out headers and sections, builds every slot.</summary>
    public void RenderList()
    {
        viewport = GetComponent<Camera>()!;
        viewport.Depth = LIST_CAMERA_DEPTH;
        FitToScreen();

        var l = list.Transform;
        l.LocalPosition = new Vec3(-halfWidth, halfHeight, l.LocalPosition.Z);
        itemListHeader.Transform.LocalPosition = Vec3.Zero;
        itemList.Transform.LocalPosition = new Vec3(0f, -SECTION_HEADER_HEIGHT, 0f);
        itemList.width = 2f * halfWidth;
        itemList.height = ITEM_LIST_HEIGHT;
        carListHeader.Transform.LocalPosition = new Vec3(0f, -(SECTION_HEADER_HEIGHT + ITEM_LIST_HEIGHT), 0f);
        carList.Transform.LocalPosition = new Vec3(0f, -(2f * SECTION_HEADER_HEIGHT + ITEM_LIST_HEIGHT), 0f);
        carList.width = 2f * halfWidth;
        carList.height = CAR_LIST_HEIGHT;

        listPosition = l.LocalPosition;
        _laidOut = true;
        itemList.RenderList();
        carList.RenderList();
    }

    /// <summary>The list camera's view under the header band for the screen's shape, and the scroll limits.</summary>
    private void FitToScreen()
    {
        float a = (float)Scene.Screen.Height / (float)Scene.Screen.Width * halfWidth;
        float f = (2f * a - HEADER_BAND) / (2f * a);
        halfHeight = a * f;
        viewport.OrthographicSize = halfHeight;
        viewport.Viewport = new Rect(0f, 0f, 1f, f);
        // The content's top at the view's top; at the other end its bottom at the view's bottom. The view is
        // already the part under the header band, so the band is not taken off again. A list shorter than the
        // view does not scroll.
        _yMin = halfHeight;
        _yMax = MathF.Max(_yMin, CONTENT_HEIGHT - halfHeight);
    }

    /// <summary>After a resize (once the list is laid out): the view fits again and the scroll stays in its limits.</summary>
    protected internal override void OnScreenResized()
    {
        if (!_laidOut) return;
        FitToScreen();
        Scroll(0f);
    }

    public Vec3 ScreenToWorldPoint(Vec3 position) => viewport.ScreenToWorldPoint(position);

    /// <summary>Moves the content by <paramref name="value"/> in y (positive: up), within the limits.</summary>
    public void Scroll(float value)
    {
        listPosition.Y += value;
        if (listPosition.Y < _yMin) listPosition.Y = _yMin;
        else if (listPosition.Y > _yMax) listPosition.Y = _yMax;
        list.Transform.LocalPosition = listPosition;
    }

    /// <summary>One frame of inertia; the fling decays per frame.</summary>
    public void CustomUpdate()
    {
        if (yVelocity == 0f) return;
        Scroll(yVelocity * Scene.Time.DeltaTime);
        yVelocity *= _yVelocityFallout;
    }

    /// <summary>The list's view in list world units: bottom and top.</summary>
    public (float Bottom, float Top) View
    {
        get
        {
            float y = viewport.Transform.Position.Y;
            return (y - halfHeight, y + halfHeight);
        }
    }

    /// <summary>Scrolls as little as needed to show the box whole, <paramref name="margin"/> clear of the view's edges.</summary>
    public void ScrollIntoView(Bounds box, float margin)
    {
        var (bottom, top) = View;
        if (box.Max.Y > top - margin) Scroll(-(box.Max.Y - (top - margin)));
        else if (box.Min.Y < bottom + margin) Scroll(bottom + margin - box.Min.Y);
    }

    public void SetVehiclesPurchaseData(bool[] purchaseData) => carList.SetPurchaseData(purchaseData);

    public bool[] GetVehiclesPurchaseData() => carList.GetPurchaseData();

    /// <summary>Marks the slot of the vehicle being driven, and only that one.</summary>
    public void MarkDriving(ItemId vehicle)
    {
        foreach (var item in carList.data) item.itemSlot?.SetDriving(item.id == vehicle);
    }

    /// <summary>The screen point (pixels) lies in the list camera's rectangle.</summary>
    public bool Contains(Vec3 mousePosition)
    {
        var r = viewport.PixelRect;
        return mousePosition.X >= r.x && mousePosition.X <= r.x + r.width
            && mousePosition.Y >= r.y && mousePosition.Y <= r.y + r.height;
    }

    public bool IsItemClicked(Vec3 position)
    {
        var p = ScreenToWorldPoint(position);
        return itemList.Contains(p) || carList.Contains(p);
    }

    public ItemData GetClickedItem(Vec3 position)
    {
        var p = ScreenToWorldPoint(position);
        return itemList.Contains(p) ? itemList.GetClickedItem(p) : carList.GetClickedItem(p);
    }
}
