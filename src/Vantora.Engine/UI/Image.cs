using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>A filled rectangle, or a sprite stretched over the rectangle, tinted with the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a plain rectangle in the colour.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    internal override void Populate(in DrawContext context, DrawList list)
    {
        var local = rectTransform.rect;
        var drawColor = DrawColor(context);
        if (sprite == null)
        {
            list.Add(new DrawCommand(DrawKind.Rectangle, context.ToScreen(local), context.clip, drawColor));
            return;
        }

        if (preserveAspect)
        {
            local = Fit(local, sprite.texture.width / (float)sprite.texture.height);
        }

        list.Add(new DrawCommand(DrawKind.Image, context.ToScreen(local), context.clip, drawColor, sprite.texture));
    }

    private static Rect Fit(Rect area, float aspect)
    {
        if (area.height <= 0f || aspect <= 0f)
        {
            return area;
        }

        if (area.width / area.height > aspect)
        {
            var width = area.height * aspect;
            return new Rect(area.center.X - (width / 2f), area.y, width, area.height);
        }

        var height = area.width / aspect;
        return new Rect(area.x, area.center.Y - (height / 2f), area.width, height);
    }
}
