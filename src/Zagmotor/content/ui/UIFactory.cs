using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// Builds UI objects as the editor would have authored them: sprites, outlined and shadowed texts with their
/// labels laid out, and buttons with their pictures, all on the UI layer.
/// </summary>
public static class UIFactory
{
    public static readonly Rgba TextShadow = new(0.05f, 0.08f, 0.3f, 0.45f);
    public static readonly Vec3 ShadowOffset = new(0.035f, -0.045f, 0.01f);

    /// <summary>Sticks an object to a point of the screen (anchoring runs once at start-up).</summary>
    public static void Anchored(GameObject o, Anchor anchor, Vec3 offset)
    {
        var element = o.AddComponent<GUIElement>();
        element.anchor = anchor;
        element.offset = offset;
    }

    public static GameObject Object(Scene scene, string name, Transform? parent, Vec3 localPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = Layers.UI;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static SpriteRenderer Sprite(Scene scene, string name, Transform? parent, Vec3 localPosition, Sprite sprite, Rgba? color = null)
    {
        var sr = Object(scene, name, parent, localPosition).AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color ?? Rgba.White;
        return sr;
    }

    public static TextLabel Label(Scene scene, string name, Transform? parent, Vec3 localPosition, string text, float size, Rgba color,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = Object(scene, name, parent, localPosition).AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Anchor = anchor;
        label.Alignment = ((int)anchor % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };
        return label;
    }

    /// <summary>
    /// Every outline is drawn by growing its copies the whole thickness where the fill is: a smooth, round outline,
    /// and nine copies in one place, which cost one to draw (the renderer leaves out a copy exactly over the last).
    /// The thickest outline, 0.03 on a 0.32 text, stays within what a glyph's distance field can grow.
    /// </summary>
    public const float STROKE_ROUNDING = 1f;

    /// <summary>An outlined text: the root with its fill label and nine outline labels, laid out.</summary>
    public static StrokedText Stroked(Scene scene, string name, Transform? parent, Vec3 localPosition, string text, float size,
        Rgba fill, Rgba stroke, float thickness, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var root = Object(scene, name, parent, localPosition);
        for (int i = 0; i < UI.StrokedText.LABEL_COUNT; i++)
            Label(scene, i == 0 ? "Fill" : "Outline" + i, root.Transform, Vec3.Zero, text, size, fill, anchor);
        var widget = root.AddComponent<StrokedText>();
        widget.text = text;
        widget.fillColor = fill;
        widget.strokeColor = stroke;
        widget.strokeThickness = thickness;
        widget.strokeRounding = STROKE_ROUNDING;
        widget.textAnchor = anchor;
        widget.RedrawText();
        return widget;
    }

    /// <summary>A text with its shadow copy behind it, a little down and to the right.</summary>
    public static ShadowedText Shadowed(Scene scene, string name, Transform? parent, Vec3 localPosition, string text, float size,
        Rgba color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var root = Object(scene, name, parent, localPosition);
        var widget = root.AddComponent<ShadowedText>();
        widget.text = Label(scene, "Text", root.Transform, Vec3.Zero, text, size, color, anchor);
        widget.shadow = Label(scene, "Shadow", root.Transform, ShadowOffset, text, size, TextShadow, anchor);
        return widget;
    }

    /// <summary>The normal and pressed pictures of one button.</summary>
    public readonly record struct ButtonLook(Sprite Normal, Sprite Pressed)
    {
        public static ButtonLook Rounded(Rgba color, float width, float height, string name) =>
            new(UISprites.Button(color, width, height, false, name), UISprites.Button(color, width, height, true, name + "Pressed"));

        public static ButtonLook Round(Rgba color, float diameter, UISprites.RoundIcon icon, string name) =>
            new(UISprites.RoundButton(color, diameter, false, icon, name), UISprites.RoundButton(color, diameter, true, icon, name + "Pressed"));
    }

    public static T AddButton<T>(Scene scene, string name, Transform? parent, Vec3 localPosition, int id, ButtonLook look) where T : Button, new()
    {
        var sr = Sprite(scene, name, parent, localPosition, look.Normal);
        var button = sr.GameObject.AddComponent<T>();
        button.id = id;
        button.normalSprite = look.Normal;
        button.touchSprite = look.Pressed;
        return button;
    }

    public static LabelButton TextButton(Scene scene, string name, Transform? parent, Vec3 localPosition, int id, ButtonLook look,
        string text, float textSize)
    {
        var button = AddButton<LabelButton>(scene, name, parent, localPosition, id, look);
        button.label = Shadowed(scene, "Label", button.Transform, new Vec3(0, 0, -0.1f), text, textSize, Rgba.White);
        return button;
    }

    public static IconLabelButton IconButton(Scene scene, string name, Transform? parent, Vec3 localPosition, int id, ButtonLook look,
        Sprite icon, string text, float textSize)
    {
        var button = AddButton<IconLabelButton>(scene, name, parent, localPosition, id, look);
        button.label = Shadowed(scene, "Label", button.Transform, new Vec3(0, 0, -0.1f), text, textSize, Rgba.White);
        button.icon = Sprite(scene, "Icon", button.Transform, new Vec3(0, 0, -0.1f), icon).GameObject;
        return button;
    }
}
