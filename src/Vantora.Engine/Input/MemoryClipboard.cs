namespace Vantora.Engine.Input;

/// <summary>A clipboard of the process's own, for runs without a window and for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    /// <inheritdoc />
    public string GetText() => text;

    /// <inheritdoc />
    public void SetText(string text) => this.text = text ?? string.Empty;
}
