namespace Armature;

/// <summary>Something a slot can show.</summary>
public abstract class Attachment
{
    protected Attachment(string name)
    {
        this.name = name;
    }

    public readonly string name;

    public override string ToString() => name;
}
