/*
 * Registers a thrown weapon's template: the model is checked at registration, where an unknown
 * name throws, while the charge prefab is loaded by path inside the build callback.
 */
using Engine;
using Vesk.Item;

namespace Vesk.Content.Items;

internal static partial class ItemTemplates
{
    private static void RegisterThrower(TemplateDesc desc)
    {
        var kit = ModelOf(desc);
        var binder = Binder(desc, typeof(ExplosiveCtr));
        var charge = ChargePrefix + desc.charge;
        Templates.Register(ItemPrefix + desc.id, root =>
        {
            var thrower = root.AddComponent<ExplosiveCtr>();
            ItemBody(root, kit, thrower, desc.id, 0.5f);
            thrower.boomPrefab = Templates.Load(charge);
            binder.Apply(thrower);
        });
    }
}
