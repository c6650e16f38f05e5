/*
 * Joins the place and the problem of a failed load into one SceneLoadException, which At returns
 * without throwing, so the caller writes the throw.
 */
using System.Text;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>Builds the one message a failed load reports: file, line, object path, component, field, what is wrong.</summary>
internal static class LoadError
{
    public static SceneLoadException At(string file, int line, string? objectPath, string? component, string? field, string what)
    {
        var sb = new StringBuilder(file.Length == 0 ? "(no file)" : file);
        if (line > 0)
        {
            sb.Append(" line ").Append(line);
        }
        if (!string.IsNullOrEmpty(objectPath))
        {
            sb.Append(", object ").Append(objectPath);
        }
        if (!string.IsNullOrEmpty(component))
        {
            sb.Append(", component ").Append(component);
        }
        if (!string.IsNullOrEmpty(field))
        {
            sb.Append(", field ").Append(field);
        }
        sb.Append(": ").Append(what);
        return new SceneLoadException(sb.ToString());
    }
}
