using System.Text;
using Vantora.Common.Util;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>
/// Builds the debugging text form of an answer class: Name {A='1', B='2'}. Absent values print as
/// nothing, lists as their dump, nested objects as their own text form.
/// </summary>
internal sealed class TextForm
{
    private readonly StringBuilder text;
    private bool hasItems;

    public TextForm(string className)
    {
        text = new StringBuilder(className).Append(BaseConstants.TEXT_TOSTRING_START);
    }

    public TextForm Add(string label, object? value)
    {
        if (hasItems)
        {
            text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER);
        }

        hasItems = true;
        text.Append(label).Append("='").Append(value);
        return this;
    }

    public TextForm Add<T>(string label, List<T> values) => Add(label, (object)values.VTDump());

    public override string ToString()
    {
        var result = new StringBuilder(text.ToString());
        if (hasItems)
        {
            result.Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END);
        }

        return result.Append(BaseConstants.TEXT_TOSTRING_END).ToString();
    }
}
