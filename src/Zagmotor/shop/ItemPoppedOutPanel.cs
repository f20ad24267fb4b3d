using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Props;
using Zagmotor.UI;

namespace Zagmotor.Shop;

/// <summary>
/// Presents an item the player has just received under a header; when the panel leaves, the model flies into its
/// counter (the pop effect that carries it).
/// </summary>
public sealed class ItemPoppedOutPanel : UIPanel
{
    /// <summary>The model's tilt while its slot turns it (mode 0).</summary>
    public static readonly Quaternion SLOT_TURNED_ROTATION = Rotation.Euler(-63.18f, 135.249f, 0f);
    /// <summary>The model's tilt while it turns itself (any other mode).</summary>
    public static readonly Quaternion SELF_TURNED_ROTATION = Rotation.Euler(235f, 0f, 0f);

    /// <summary>The pop effect: parent of the model, with a <see cref="RotatorY"/> beside it.</summary>
    public PopUIAnimationEffect avatarSlot = null!;
    public TextLabel headerText = null!;
    internal GameObject? _avatar;

    /// <summary>The model shown.</summary>
    public GameObject? Avatar => _avatar;

    /// <summary>Shows a copy of <paramref name="avatarTemplate"/>; mode 0: the slot turns it, otherwise it turns itself.</summary>
    public void SetAvatar(GameObject avatarTemplate, float scale, int mode)
    {
        if (_avatar != null) Scene.Destroy(_avatar);
        _avatar = Scene.Instantiate(avatarTemplate, Vec3.Zero, Quaternion.Identity);
        _avatar.Layer = Layers.NameToLayer("UI");
        var t = _avatar.Transform;
        t.SetParent(avatarSlot.Transform, false);
        t.LocalPosition = Vec3.Zero;
        t.LocalScale = new Vec3(scale);
        var slotRotator = avatarSlot.GetComponent<RotatorY>();
        if (mode != 0)
        {
            if (slotRotator != null) slotRotator.Enabled = false;
            if (_avatar.GetComponent<Rotator>() is { } own) own.Enabled = true;
            t.LocalRotation = SELF_TURNED_ROTATION;
        }
        else
        {
            if (slotRotator != null) slotRotator.Enabled = true;
            t.LocalRotation = SLOT_TURNED_ROTATION;
        }
    }

    public void SetHeaderText(string text) => headerText.Text = text;

    /// <summary>Where the model flies when the panel leaves.</summary>
    public void SetTargetTransform(GameObject target) => avatarSlot.SetTargetTransform(target);
}
