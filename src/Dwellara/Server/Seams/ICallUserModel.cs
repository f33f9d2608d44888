namespace Dwellara.Server.Seams;

/// <summary>The live user record; a reply's "player" (or "model") object is merged into it in place.</summary>
public interface ICallUserModel
{
}
