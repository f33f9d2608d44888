using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Data.Registries;

/// <summary>The boot task that fills the entity registries from the game data and the player's state, then completes.</summary>
public class TaskInitWarehouses : Task
{
    private WarehouseInitializer? _initializer;

    [Inject]
    private void InjectWarehouses(WarehouseInitializer initializer) => _initializer = initializer;

    public override void DoStart()
    {
        (_initializer ?? throw new System.InvalidOperationException($"Task '{name}' ({nameof(TaskInitWarehouses)}) was not injected."))
            .InitWarehouses();
        Complete();
    }

    /// <summary>The character step, a function of its arguments alone.</summary>
    public static void InitCharacterWarehouse(IGameDynamicModel dynamicModel, IGameStaticModel staticModel, IWarehouse<Character> characterWarehouse,
        ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel> characterFactory, ILog log) =>
        WarehouseInitializer.InitCharacterWarehouse(dynamicModel, staticModel, characterWarehouse, characterFactory, log);

    /// <summary>Makes one character and registers it under its state's own id.</summary>
    public static void InitCharacter(CharacterDynamicModel data, IGameStaticModel staticModel, IWarehouse<Character> characterWarehouse,
        ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel> characterFactory, ILog log) =>
        WarehouseInitializer.InitCharacter(data, staticModel, characterWarehouse, characterFactory, log);
}
