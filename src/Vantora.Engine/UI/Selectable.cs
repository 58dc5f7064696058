using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// The base of every control: whether it takes input, which graphic shows its state, and the
/// tints of that graphic when normal, under the pointer, pressed, selected or disabled. A control
/// is interactive only when it and every <see cref="CanvasGroup"/> above it are. Main thread only.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>The alpha a control that takes no input is drawn with, its labels included.</summary>
    public const float DisabledAlpha = 0.45f;

    private Graphic? target;

    /// <summary>Whether the control takes input; false also draws it in the disabled tint.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target != null)
            {
                target.tint = Color.white;
            }

            target = value;
            ApplyTint();
        }
    }

    /// <summary>The tints of the target graphic in each state.</summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the pointer is over the control.</summary>
    public bool isPointerInside { get; private set; }

    /// <summary>Whether the control holds a press.</summary>
    public bool isPointerDown { get; private set; }

    /// <summary>Whether the control is the selected object.</summary>
    public bool hasSelection { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group above. Asked every frame, so it allocates nothing.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var node = transform; node != null; node = node.parent)
        {
            var components = node.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { isActiveAndEnabled: true } group)
                {
                    continue;
                }

                if (!group.interactable)
                {
                    return false;
                }

                if (group.ignoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }

    /// <summary>Makes this control the selected one.</summary>
    public void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        isPointerDown = true;
        Select();
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnSelect()
    {
        hasSelection = true;
        ApplyTint();
    }

    /// <inheritdoc />
    public virtual void OnDeselect()
    {
        hasSelection = false;
        ApplyTint();
    }

    /// <inheritdoc />
    protected internal override void Awake() => target ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (hasSelection && EventSystem.current?.currentSelectedGameObject == gameObject)
        {
            EventSystem.current.SetSelectedGameObject(null);
        }

        if (target != null)
        {
            target.tint = Color.white;
        }
    }

    // Canvas groups can switch interactivity at any time, so the tint is settled every frame.
    /// <inheritdoc />
    protected internal override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (target == null)
        {
            return;
        }

        target.tint = !IsInteractable() ? colors.disabledColor
            : isPointerDown ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : hasSelection ? colors.selectedColor
            : colors.normalColor;
    }
}
