using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>A piece of text of one style; <see cref="color"/> is null where the text's own colour applies.</summary>
public readonly record struct TextRun(string text, FontStyle style, Color? color);
