using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// The component on the UI root, the object that carries the UI camera and has every panel and anchored element
/// below it. It fits the camera to the screen's shape and anchors the elements once at start-up, samples the
/// pointer every frame once initialised, and turns button taps into <see cref="GameEvent.ButtonClicked"/>.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Draw order of the UI camera: over the game's cameras and the shop list's (1.0).</summary>
    public const float UI_CAMERA_DEPTH = 2f;

    /// <summary>Half of the visible UI width in world units; the same on every screen.</summary>
    public float halfWidth = 3f;
    /// <summary>Half of the visible UI height; follows the screen's aspect ratio.</summary>
    public float halfHeight;

    private GUIElement[] _elements = [];
    private Vec3 _guiPosition;
    private Vec3 _position;
    private UIInputManager? _inputManager;
    private bool _acceptingInput;
    private GameManager? _gameManager;
    private readonly List<GUIElement> _elementSearch = new();
    private readonly List<UIPanel> _panelSearch = new();

    public UIInputManager? InputManager => _inputManager;
    public bool IsAcceptingInput => _acceptingInput;
    internal IReadOnlyList<GUIElement> Elements => _elements;

    /// <summary>Fits the UI camera to the screen and places every active anchored element.</summary>
    public void AnchorAllUIElements()
    {
        _elementSearch.Clear();
        GameObject.GetComponentsInChildren(false, _elementSearch);
        _elements = _elementSearch.ToArray();
        FitToScreen();
    }

    /// <summary>
    /// After a resize: the camera fits the new shape and the elements found at start-up are placed again (active
    /// or not now), so nothing stays where the old screen's edges were, exactly as anchoring once at start places
    /// them (depth included).
    /// </summary>
    protected internal override void OnScreenResized()
    {
        if (_elements.Length > 0) FitToScreen();
    }

    private void FitToScreen()
    {
        var camera = GetComponent<Camera>()!;
        camera.Depth = UI_CAMERA_DEPTH;
        halfHeight = halfWidth / ((float)Scene.Screen.Width / (float)Scene.Screen.Height);
        camera.OrthographicSize = halfHeight;

        var root = Transform.Position;
        _guiPosition = new Vec3(root.X, root.Y, 0f);
        foreach (var element in _elements)
            AnchorElement(element);
    }

    public void AnchorElement(GUIElement element)
    {
        var t = element.Transform;
        // The depth the element had before its first anchoring: anchoring again after a resize adds its offset
        // once, as anchoring at start does, instead of once more per resize.
        element.authoredZ ??= t.Position.Z;
        _position.Z = element.authoredZ.Value;
        (_position.X, _position.Y) = element.anchor switch
        {
            Anchor.UpperLeft => (-halfWidth, halfHeight),
            Anchor.UpperCenter => (0f, halfHeight),
            Anchor.UpperRight => (halfWidth, halfHeight),
            Anchor.MiddleLeft => (-halfWidth, 0f),
            Anchor.MiddleCenter => (0f, 0f),
            Anchor.MiddleRight => (halfWidth, 0f),
            Anchor.LowerLeft => (-halfWidth, -halfHeight),
            Anchor.LowerCenter => (0f, -halfHeight),
            Anchor.LowerRight => (halfWidth, -halfHeight),
            _ => (0f, 0f),
        };
        t.Position = _guiPosition + _position + element.offset;
    }

    /// <summary>
    /// Once, from the game manager's start-up: wires every active panel to this manager and the input manager,
    /// and starts sampling input. Called again (a replay), it keeps the one input manager, so that panels wired
    /// earlier but hidden now never hold one that is no longer sampled.
    /// </summary>
    public void Init(GameManager gameManager)
    {
        _gameManager = gameManager;
        _inputManager ??= new UIInputManager();
        _inputManager.UICamera = GetComponent<Camera>()!;
        _panelSearch.Clear();
        GameObject.GetComponentsInChildren(false, _panelSearch);
        foreach (var panel in _panelSearch)
        {
            panel.uiManager = this;
            panel.inputManager = _inputManager;
        }
        _acceptingInput = true;
    }

    /// <summary>First thing in every frame: the pointer, once <see cref="Init"/> has run.</summary>
    public void CustomUpdate()
    {
        if (_acceptingInput) _inputManager!.CustomUpdate();
    }

    /// <summary>A panel's button was tapped: the click sound.</summary>
    public void FireButtonClickedEvent() => _gameManager!.FireGameEvent(GameEvent.ButtonClicked);
}
