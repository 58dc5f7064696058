using Raylib_cs;
using Vantora.Engine.Input;

namespace Vantora.Engine.Host;

/// <summary>The desktop's clipboard through the window library; needs the window open. Main thread.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
