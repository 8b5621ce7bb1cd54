public partial class UILabel
{
    /// <summary>The link target under the last touch, none when the touch was outside every link.</summary>
    public string? GetUrlContent() => GetUrlAtPosition(UICamera.lastWorldPosition);
}
