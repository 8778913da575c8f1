using Engine;
using Vesk.Item;

namespace Vesk.Content.Items;

internal static partial class ItemTemplates
{
    private static void RegisterThrower(TemplateSpec spec)
    {
        var kit = ModelOf(spec);
        var binder = Binder(spec, typeof(ExplosiveCtr));
        var charge = ChargePrefix + spec.charge;
        Templates.Register(ItemPrefix + spec.id, root =>
        {
            var thrower = root.AddComponent<ExplosiveCtr>();
            ItemBody(root, kit, thrower, spec.id, 0.5f);
            thrower.boomPrefab = Templates.Load(charge);
            binder.Apply(thrower);
        });
    }
}
