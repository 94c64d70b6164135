/*
 * Keeps a vertical list of selectable rows and tells one callback when the selected index changes.
 * The menu makes each row from a template, places it and hands it a back reference with its index.
 * A press on a row goes to the menu, which moves the indicator and stores the index before the
 * callback runs. Adding rows selects none of them, so a caller follows up with Select to light
 * one.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>A list of options stacked down a scrolled content, one of them selected.</summary>
public class CustomDropDownMenu : Component
{
    public Template? itemTemplate;
    public RectTransform? dropDownContent;
    public float itemHeightDefault = 100f;
    /// <summary>
    /// Set from the default on Awake and zero until then; rows added earlier would get no height.
    /// </summary>
    public float itemHeight;
    public readonly List<CustomDropDownMenuItem> options = new();
    public int value;
    /// <summary>
    /// Receives no argument, so a listener reads the new index from value.
    /// </summary>
    public Action? onValueChangedCallback;

    protected override void Awake() => itemHeight = itemHeightDefault;

    public void SetOnValueChanged(Action? callback) => onValueChangedCallback = callback;

    /// <summary>Removes every option; the selected index is kept.</summary>
    public void ClearOptions()
    {
        foreach (var item in options) item.GameObject.Destroy();
        options.Clear();
    }

    public void AddOption(string text)
    {
        if (itemTemplate == null) return;
        var parent = dropDownContent?.Transform ?? Transform;
        var go = itemTemplate.Instantiate(parent);
        var item = go.GetComponent<CustomDropDownMenuItem>() ?? go.AddComponent<CustomDropDownMenuItem>();
        options.Add(item);
        int n = options.Count;
        // The content is one row taller than its options: with height 100, two options give 300.
        if (dropDownContent != null) dropDownContent.SizeDelta = new Vector2(dropDownContent.SizeDelta.X, itemHeight * (n + 1));
        item.SetHeight(itemHeight);
        // Offsets the row by half its height to address its middle: at height 100 the first sits
        // at -50, the second at -150.
        if (item.rt != null) item.rt.AnchoredPosition = new Vector2(item.rt.AnchoredPosition.X, -itemHeight * (n - 0.5f));
        item.Deselect();
        item.UpdateText(text);
        item.SetDropDownAndIndex(this, n - 1);
        go.SetActive(true);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts) AddOption(text);
    }

    public void Select(int itemIndex)
    {
        if (options.Count == 0) return;
        int last = options.Count - 1;
        // A rebuilt list may be shorter than the kept index, which must be brought into range
        // before it is used. The change test then compares with the adjusted index: with 4 kept
        // and three options left, Select(2) runs no callback.
        if (value > last) value = last;
        options[Math.Max(0, value)].Deselect();
        itemIndex = Math.Clamp(itemIndex, 0, last);
        bool changed = value != itemIndex;
        value = itemIndex;
        options[value].ShowIndicator();
        if (changed) onValueChangedCallback?.Invoke();
    }
}

/// <summary>One option of a <see cref="CustomDropDownMenu"/>.</summary>
public class CustomDropDownMenuItem : Component
{
    RectTransform? rectTransform;
    /// <summary>Its rectangle (an item made under a hidden list is placed before it ever wakes).</summary>
    public RectTransform? rt { get => rectTransform ??= GetComponent<RectTransform>(); set => rectTransform = value; }
    public Label? label;
    public GameObject? selectIndicator;
    public Button? button;
    public int index;
    public CustomDropDownMenu? dropDown;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        // The press goes through the menu, so the previously selected row loses its indicator.
        button?.OnClick.AddSceneListener(() => Select(false));
    }

    public void SetDropDownAndIndex(CustomDropDownMenu menu, int itemIndex)
    {
        dropDown = menu;
        index = itemIndex;
    }

    /// <summary>
    /// Passing true lights only this row's indicator; the menu's index, the other rows and the
    /// callback are left alone.
    /// </summary>
    public void Select(bool suspendDropDownSelectCall)
    {
        if (!suspendDropDownSelectCall) dropDown?.Select(index);
        ShowIndicator();
    }

    internal void ShowIndicator() => selectIndicator?.SetActive(true);

    public void Deselect() => selectIndicator?.SetActive(false);

    public void UpdateText(string text)
    {
        if (label != null) label.Text = text;
    }

    public void SetHeight(float height)
    {
        if (rt == null) return;
        // Anchored across the width: only the height is fixed.
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}
