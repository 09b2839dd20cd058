/*
 * Turns an object graph into text by reflection: Describe starts one StringBuilder, and Write
 * appends to it while recursing through lists and public instance fields. Depth only sets the
 * indent. Properties and non-public fields don't show up, so a difference in them goes unseen when
 * two texts are compared.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Vantrel.Engine;

namespace Vantrel.Tests.Writers;

/// <summary>
/// Every public field of a document, written as indented text, so two loads can be compared whole.
/// Back-references (a chunk's parent) are skipped; textures are written by size and pixels.
/// </summary>
public static class DocumentText
{
    public static string Describe(object? value)
    {
        var text = new StringBuilder();
        Write(text, value, 0);
        return text.ToString();
    }

    private static void Write(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            // Strings and byte arrays are enumerable as well, so their cases must stay above the
            // IEnumerable one, or they would be written item by item.
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case float f:
                text.Append(f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case Texture2D t:
                text.Append($"texture {t.width}x{t.height} ");
                text.Append(string.Join(",", t.GetPixels32().Select(p => $"{p.r}.{p.g}.{p.b}.{p.a}")));
                return;
            case byte[] bytes:
                text.Append(Convert.ToBase64String(bytes));
                return;
            case IEnumerable list:
                text.Append('[');
                foreach (var item in list)
                {
                    // Items sit one level deeper than their list: two spaces at depth 0, four at
                    // depth 1.
                    text.Append('\n').Append(' ', depth * 2 + 2);
                    Write(text, item, depth + 1);
                }
                text.Append(']');
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            return;
        }
        text.Append(type.Name).Append(" {");
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The match is by name alone, whatever the type. Following a parent that lists this
            // object again would recurse without end.
            if (field.Name == "Parent")
            {
                continue;
            }
            text.Append('\n').Append(' ', depth * 2 + 2).Append(field.Name).Append(": ");
            Write(text, field.GetValue(value), depth + 1);
        }
        text.Append('}');
    }
}
