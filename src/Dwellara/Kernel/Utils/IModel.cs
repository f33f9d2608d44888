namespace Dwellara.Kernel.Utils;

/// <summary>Anything a view can show: an object with a string id. Models are told apart by identity, never by id.</summary>
public interface IModel
{
    string Id { get; set; }
}
