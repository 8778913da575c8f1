using Engine;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Fashion;

namespace Vesk.Character
{
    /// <summary>
    /// What the player's model and the menu preview share: finding a model's costume slots, putting
    /// a piece on by the type table, and the hide rule.
    /// </summary>
    public static class CostumeDressing
    {
        /// <summary>Where the pieces come from without global data (a showcase, a test); set by the content.</summary>
        public static Func<DataDefaultSO?>? fallbackDefaults;

        /// <summary>The default data the pieces are looked up in.</summary>
        public static DataDefaultSO? Defaults => LiveGameData?.dataDefaultSO ?? fallbackDefaults?.Invoke();

        /// <summary>The global data, or null when there is none or it was destroyed with its scene.</summary>
        internal static GameData? LiveGameData => GameData.api != null ? GameData.api : null;

        /// <summary>Every slot among the model's descendants (inactive included), by slot.</summary>
        internal static void CollectSlots(GameObject model, Dictionary<Fashion_slot, AttachFashion> slots, List<AttachFashion> scratch)
        {
            slots.Clear();
            scratch.Clear();
            model.GetComponentsInChildren(true, scratch);
            foreach (var s in scratch) slots[s.fashion_Slot] = s;
            scratch.Clear();
        }

        /// <summary>
        /// Puts the piece with <paramref name="id"/> on the model: copies made under the model's root
        /// and handed to their slots (parented for hats and backpacks, bound for the rest, one per
        /// foot for boots), then recorded as the piece worn for its type. False when the id is unknown.
        /// </summary>
        internal static bool Equip(string? id, GameObject model, Dictionary<Fashion_slot, AttachFashion> slots, Dictionary<Fashion_type, FashionDataSO> worn)
        {
            if (string.IsNullOrEmpty(id)) return false;
            var piece = Defaults?.GetFashionById(id);
            if (piece == null) return false;
            switch (piece.fashion_Type)
            {
                case Fashion_type.Hat:
                case Fashion_type.Backpack:
                    Attach(piece, piece.prefabFashion1, (Fashion_slot)(int)piece.fashion_Type, model, slots, bind: false);
                    break;
                case Fashion_type.Boots:
                    Attach(piece, piece.prefabFashion1, Fashion_slot.Boot_L, model, slots, bind: true);
                    Attach(piece, piece.prefabFashion2, Fashion_slot.Boot_R, model, slots, bind: true);
                    break;
                default:
                    Attach(piece, piece.prefabFashion1, (Fashion_slot)(int)piece.fashion_Type, model, slots, bind: true);
                    break;
            }
            worn[piece.fashion_Type] = piece;
            return true;
        }

        private static void Attach(FashionDataSO piece, string? path, Fashion_slot slot, GameObject model, Dictionary<Fashion_slot, AttachFashion> slots, bool bind)
        {
            if (!slots.TryGetValue(slot, out var attach) || attach == null)
            {
                Log.Warning("[Costume] model '" + model.name + "' has no " + slot + " slot for '" + piece.GetId + "'");
                return;
            }
            if (string.IsNullOrEmpty(path) || !Templates.TryLoad(path, out var template))
            {
                Log.Warning("[Costume] piece '" + piece.GetId + "' names the unknown template '" + path + "'");
                return;
            }
            var copy = EngineObject.Instantiate(template, model.transform, false);
            if (bind) attach.SetAttachRenderer(copy);
            else attach.SetAttachParent(copy);
        }

        /// <summary>Every slot shows its piece unless a worn piece lists the slot to hide.</summary>
        internal static void ApplyHideRule(Dictionary<Fashion_slot, AttachFashion> slots, Dictionary<Fashion_type, FashionDataSO> worn)
        {
            foreach (var pair in slots)
            {
                if (pair.Value == null) continue;
                pair.Value.SetShowHideAttach(!Hidden(pair.Key, worn));
            }
        }

        internal static bool Hidden(Fashion_slot slot, Dictionary<Fashion_type, FashionDataSO> worn)
        {
            foreach (var piece in worn.Values)
                if (piece?.hideSlotWhenEquip != null && piece.hideSlotWhenEquip.Contains(slot)) return true;
            return false;
        }
    }
}
