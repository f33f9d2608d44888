namespace Dwellara.Data.User;

/// <summary>The view that carries the user record for <see cref="UserController"/>; it draws nothing.</summary>
public class UserView
{
    /// <summary>The record shown; none until login shows it.</summary>
    public UserModel? Model { get; private set; }

    /// <summary>True once the view has been updated with a model.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Activates the view, keeps the model and shows it.</summary>
    public void UpdateView(UserModel? model)
    {
        IsActive = true;
        Model = model;
        Show(model);
    }

    protected virtual void Show(UserModel? model)
    {
    }
}
