namespace Dwellara.Kernel.Utils;

/// <summary>Hands out views for models and takes them back.</summary>
public interface IController
{
    IUpdatableView? Show(IModel? model);

    bool FreeView(IModel? model);

    bool FreeView(IUpdatableView? view);
}
