/*
 * Walks the draw list once in order, so later commands cover earlier ones, and switches Raylib's
 * scissor only when a command's clip differs from the previous one. Images get their GPU texture
 * from the TextureCache, which also marks them as used in this frame, and text goes through the
 * FontLibrary. The colour conversion is shared with ScenePainter.
 */
using System.Numerics;
using Raylib_cs;
using Vantora.Engine.UI;
using EngineColor = Vantora.Engine.Core.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Vantora.Engine.Host;

/// <summary>Draws the UI's draw list as it is, back to front, cutting each command at its clip. Main thread, between BeginDrawing and EndDrawing.</summary>
internal sealed class UIPainter(FontLibrary fonts, TextureCache textures)
{
    public void Paint(DrawList list, int screenWidth, int screenHeight)
    {
        fonts.ApplyShapesAtlas();

        var screen = new Rect(0f, 0f, screenWidth, screenHeight);
        // Starting from the whole screen means a list without clips never turns the scissor on.
        var clip = screen;
        var clipping = false;
        for (var i = 0; i < list.Count; i++)
        {
            var command = list[i];
            if (command.clip != clip)
            {
                clip = command.clip;
                if (clipping)
                {
                    Raylib.EndScissorMode();
                }

                clipping = clip != screen;
                if (clipping)
                {
                    // Rounds outward to whole pixels so partly covered edges are kept: x from 10.4
                    // to 20.2 gives left 10 and width 21 - 10 = 11.
                    var left = (int)MathF.Floor(clip.x);
                    var top = (int)MathF.Floor(clip.y);
                    Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(clip.xMax) - left, (int)MathF.Ceiling(clip.yMax) - top);
                }
            }

            var color = ToRaylib(command.color);
            var rect = command.rect;
            switch (command.kind)
            {
                case DrawKind.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), color);
                    break;
                // An image without a texture, like a text command without text, matches no case
                // and draws nothing.
                case DrawKind.Image when command.texture != null:
                    var texture = textures.Get(command.texture);
                    Raylib.DrawTexturePro(
                        texture,
                        new Rectangle(0f, 0f, texture.Width, texture.Height),
                        new Rectangle(rect.x, rect.y, rect.width, rect.height),
                        Vector2.Zero,
                        0f,
                        color);
                    break;
                case DrawKind.Text when command.text != null:
                    // Whole-pixel positions keep glyphs from being blurred across neighbouring
                    // pixels.
                    fonts.Draw(command.text, new Vector2(MathF.Round(rect.x), MathF.Round(rect.y)), command.fontSize, command.style, color);
                    break;
            }
        }

        // A clip on the last command would otherwise stay in force for whatever is drawn next.
        if (clipping)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Clamped before the cast, so a channel of 1.2 (306) becomes 255 rather than wrapping round;
    /// 0.5 gives 128.
    /// </summary>
    public static Color ToRaylib(EngineColor color) => new(
        (byte)Math.Clamp(MathF.Round(color.r * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.g * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.b * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.a * 255f), 0f, 255f));
}
