namespace Dwellara.Desktop.Tests.Fixtures.Low
{
    /// <summary>A lower-layer type that names a higher one: the back-reference the namespace check must find.</summary>
    public sealed class LowType
    {
        public object Make() => new High.HighType();
    }
}

namespace Dwellara.Desktop.Tests.Fixtures.High
{
    public sealed class HighType
    {
        public Low.LowType? Below;
    }
}
