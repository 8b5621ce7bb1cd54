/*
 * Lets scripts fill a web form step by step: New makes an empty form, and each add call changes
 * that same object, so the script must keep it and pass it along.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.WWWForm": text and file fields of a form POST.</summary>
[ScriptClass(typeof(WWWForm))]
public static partial class WWWFormProxy
{
    [ScriptStatic] private static WWWForm New() => new WWWForm();

    [ScriptInstance]
    private static void AddBinaryData(WWWForm form, string fieldName, byte[] contents, string fileName, string mimeType) =>
        form.AddBinaryData(fieldName, contents, fileName, mimeType);

    [ScriptInstance] private static void AddField(WWWForm form, string fieldName, string value) => form.AddField(fieldName, value);
}
