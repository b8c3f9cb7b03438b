namespace SpiritLevel.Display;

/// <summary>The horizontal level's zero reference, on the two long edges.</summary>
internal sealed class ZeroReferenceScript : ZeroReferenceController
{
    public ZeroReferenceScript() : base(ZeroReferenceFamily.Horizontal) { }
}
