using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>
/// One floating panel per scene that shows a longer text beside the pointer (why a grid cell's
/// station failed). It lives on the canvas itself, last, so it is drawn over every cell. Main thread.
/// </summary>
public sealed class ReasonTip : Component
{
    private const float Width = 340f;
    private const float Padding = 8f;

    public Text? Label;

    /// <summary>The text shown, empty while hidden.</summary>
    public string shown => gameObject.activeSelf && Label != null ? Label.text : string.Empty;

    /// <summary>Builds the hidden tip on <paramref name="canvas"/>.</summary>
    public static ReasonTip Create(Transform canvas)
    {
        var panel = DefaultControls.CreatePanel(canvas, "Reason Tip", UITheme.Panel);
        panel.raycastTarget = false;

        // Anchored to a point: stretched over the canvas, its size would be the canvas's plus this one.
        panel.rectTransform.anchorMin = Vector2.Zero;
        panel.rectTransform.anchorMax = Vector2.Zero;
        panel.rectTransform.sizeDelta = new Vector2(Width, 40f);
        var tip = panel.gameObject.AddComponent<ReasonTip>();
        tip.Label = DefaultControls.CreateText(panel.transform, string.Empty, "Reason Tip Text", DemoLook.SmallSize, TextAnchor.UpperLeft);
        tip.Label.supportRichText = false;
        tip.Label.horizontalOverflow = HorizontalWrapMode.Wrap;
        tip.Label.raycastTarget = false;
        SceneKit.Stretch(tip.Label, Padding, Padding, Padding, Padding);
        panel.gameObject.SetActive(false);
        return tip;
    }

    /// <summary>Shows <paramref name="text"/> next to <paramref name="pointer"/> (window pixels), on the side with room.</summary>
    public void Show(string text, Vector2 pointer)
    {
        if (Label == null || string.IsNullOrEmpty(text))
        {
            Hide();
            return;
        }

        var rect = (RectTransform)transform;
        Label.text = text;
        gameObject.SetActive(true);
        rect.SetAsLastSibling();
        rect.pivot = new Vector2(pointer.X > Screen.width / 2f ? 1f : 0f, pointer.Y > Screen.height / 2f ? 1f : 0f);
        rect.sizeDelta = new Vector2(Width, Label.preferredHeight + (Padding * 2));
        rect.position = new Vector3(pointer.X + (rect.pivot.X > 0f ? -12f : 12f), pointer.Y + (rect.pivot.Y > 0f ? -12f : 12f), 0f);
    }

    public void Hide() => gameObject.SetActive(false);
}
