namespace SpiritLevel.Display;

/// <summary>
/// The vertical level's zero reference, on the two short edges. Horizontal and vertical references
/// are independent.
/// </summary>
internal sealed class VerticalZeroReferenceScript : ZeroReferenceController
{
    public VerticalZeroReferenceScript() : base(ZeroReferenceFamily.Vertical) { }
}
