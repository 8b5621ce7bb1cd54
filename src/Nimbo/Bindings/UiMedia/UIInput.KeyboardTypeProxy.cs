using KeyboardType = global::UIInput.KeyboardType;

namespace Lua4Nimbo.NimboClass.UIInput;

/// <summary>Script class "UIInput.KeyboardType": the kinds of on-screen keyboard a text field opens.</summary>
[ScriptClass(typeof(KeyboardType))]
public static partial class KeyboardTypeProxy;
