using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Time = Dwellara.Engine.Time.Time;

namespace Dwellara.Server.Assets;

/// <summary>
/// A developer component for trying the asset chain by hand: every <see cref="maxTime"/> seconds it takes the chosen
/// asset as a template and places a copy under <see cref="parent"/>. Key 1 announces a scene exit (releasing the
/// bundle uses taken for it); key 2 releases the last copy's asset and forgets the copy. The game never places it.
/// </summary>
public sealed class AtlasBundleTester : Behaviour
{
    public enum AssetName
    {
        redGoldIcon = 0,
        goldIcon = 1,
        Slime_Blue = 2,
    }

    public IAssetProvider? assetProvider;
    public IMessageBus? bus;
    public float maxTime = 5f;
    public GameObject? parent;
    public AssetName asset = AssetName.redGoldIcon;
    public float time;
    public readonly List<GameObject> gos = new();

    [Inject]
    private void InjectChain(IAssetProvider injectedProvider, IMessageBus injectedBus)
    {
        assetProvider = injectedProvider;
        bus = injectedBus;
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > maxTime)
        {
            var template = assetProvider?.ProvideResourceByName<GameObject>(asset.ToString(), false, CleanType.ON_EXIT_SCENE);
            if (template is not null)
                gos.Add(Instantiate(template, parent?.transform));
            time = 0f;
        }
        if (Input.GetKeyDown(KeyCode.Alpha1))
            bus?.Notify(new ExitSceneEvent());
        if (Input.GetKeyDown(KeyCode.Alpha2) && gos.Count > 0)
        {
            var last = gos[^1];
            assetProvider?.UnloadResource(last.name);
            gos.RemoveAt(gos.Count - 1);
        }
    }
}
