namespace Vantora.Engine.Input;

/// <summary>The system clipboard's text, as text fields copy to it and paste from it. Main thread.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard.</summary>
    void SetText(string text);
}
