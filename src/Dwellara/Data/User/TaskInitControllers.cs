using Dwellara.Engine.Injection;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Data.User;

/// <summary>
/// Boot task that holds the user controller, the user record and the container; they are ready once injected, so it
/// completes at once.
/// </summary>
public class TaskInitControllers : Task
{
    public UserController? userController;
    public UserModel? userModel;
    public IContainer? container;

    [Inject]
    private void InjectControllers(IContainer injectedContainer, UserController? injectedController = null, UserModel? injectedModel = null)
    {
        container = injectedContainer;
        userController ??= injectedController;
        userModel ??= injectedModel;
    }

    public override void DoStart() => Complete();
}
