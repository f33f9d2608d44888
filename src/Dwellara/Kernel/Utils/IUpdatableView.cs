namespace Dwellara.Kernel.Utils;

/// <summary>A view that shows a model and can be cleaned for reuse.</summary>
public interface IUpdatableView : IObjectRelated, IModelRelated
{
    void UpdateView(IModel? model);

    void Clean();
}

/// <summary>A view of models of one type.</summary>
public interface IUpdatableView<in T> where T : class, IModel
{
    void UpdateView(T? model);

    void Clean();
}
