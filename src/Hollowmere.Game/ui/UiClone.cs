/*
 * Builds a second interface element from an existing one by walking its tree from the top down,
 * making each new object before its children so they have a parent to hang from. Only the four
 * component types handled here are carried over; whatever else sits on a source object is absent
 * from its copy.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

/// <summary>
/// Copies an interface element with its children: rectangles, images, labels and buttons. A copied
/// button keeps the actions wired in the scene, not the ones the game set at run time.
/// </summary>
public static class UiClone
{
    public static GameObject Copy(GameObject source, Transform? parent)
    {
        // The parent may be null, so the world is taken from the source and not from the parent.
        var copy = new GameObject(source.Name, parent, source.World) { Layer = source.Layer, Tag = source.Tag };
        copy.SetActive(source.ActiveSelf);
        // Only scale and rotation are set on the transform itself; placement is left to the
        // rectangle's layout below.
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;

        if (source.GetComponent<RectTransform>() is { } srt)
            copy.AddComponent<RectTransform>(rt => rt.CopyLayoutFrom(srt));
        if (source.GetComponent<Image>() is { } img)
            copy.AddComponent<Image>(i =>
            {
                i.Color = img.Color; i.Sprite = img.Sprite; i.CornerRadius = img.CornerRadius; i.RaycastTarget = img.RaycastTarget;
                i.FillMethod = img.FillMethod; i.FillOrigin = img.FillOrigin; i.FillAmount = img.FillAmount; i.PreserveAspect = img.PreserveAspect;
            });
        if (source.GetComponent<Label>() is { } label)
            copy.AddComponent<Label>(l =>
            {
                l.Text = label.Text; l.FontSize = label.FontSize; l.Bold = label.Bold; l.Color = label.Color;
                l.HorizontalAlignment = label.HorizontalAlignment; l.VerticalAlignment = label.VerticalAlignment;
                l.Wrap = label.Wrap; l.RichText = label.RichText; l.AutoSize = label.AutoSize; l.MinFontSize = label.MinFontSize;
                l.LineSpacing = label.LineSpacing; l.OutlineWidth = label.OutlineWidth; l.OutlineColor = label.OutlineColor;
                l.ShadowOffset = label.ShadowOffset; l.ShadowColor = label.ShadowColor; l.RaycastTarget = label.RaycastTarget;
            });
        if (source.GetComponent<Button>() is { } button)
            copy.AddComponent<Button>(b =>
            {
                b.Interactable = button.Interactable;
                b.PressedScale = button.PressedScale;
                b.OnClick.CopySceneListenersFrom(button.OnClick);
            });

        // Each child is copied under the new object, not under the source's parent, which keeps
        // the nesting. A panel holding a label and a button with its own label takes four calls,
        // and a childless object ends its branch.
        foreach (var child in source.Transform.Children)
            Copy(child.GameObject, copy.Transform);
        return copy;
    }
}
