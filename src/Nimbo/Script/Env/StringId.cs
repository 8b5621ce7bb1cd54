namespace Lua4Nimbo;

/// <summary>Marks a bound parameter that scripts pass as a registered string id rather than as a string.</summary>
public struct StringId
{
    public string Value;

    public StringId(string value) => Value = value;

    public static implicit operator StringId(string value) => new StringId(value);

    public override string ToString() => Value;
}
