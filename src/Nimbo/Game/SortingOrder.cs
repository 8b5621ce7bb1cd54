using NimboEngine;

/// <summary>A sorting value that the scene sets and the scripts read and write; the host itself never reads it.</summary>
public class SortingOrder : OstraBehaviour
{
    public int value;
}
