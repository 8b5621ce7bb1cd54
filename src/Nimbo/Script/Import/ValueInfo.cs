namespace Lua4Nimbo;

/// <summary>One constant or enumeration member that a binding class exports.</summary>
public struct ValueInfo
{
    public string Name;
    public ValueType ValueType;
    public double Value;

    public ValueInfo(string name, ValueType valueType, double value)
    {
        Name = name;
        ValueType = valueType;
        Value = value;
    }
}
