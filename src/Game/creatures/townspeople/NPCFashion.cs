using Engine;
using Vesk.Data;

namespace Vesk.NPC
{
    /// <summary>
    /// The costume pieces a townsperson wears, made under its model and put on the model's costume
    /// sockets ("Fashion_Hat", "Fashion_Boot_L", ...): a hat or backpack sits on its socket, other
    /// pieces follow the bones their parts are named after. A piece whose template or socket is
    /// missing is skipped.
    /// </summary>
    public class NPCFashion : Behaviour
    {
        public List<FashionDataSO?> fashionNPC = new();
        public GameObject? modelNPC;

        protected override void Start() => InitFashion();

        public void InitFashion()
        {
            var model = modelNPC != null ? modelNPC : gameObject;
            var rig = model.GetComponentInChildren<Rig>();
            if (rig == null) return;
            foreach (var piece in fashionNPC)
            {
                if (piece == null) continue;
                var type = piece.fashion_Type;
                if (type == Fashion_type.Boots)
                {
                    Put(rig, model, piece.prefabFashion1, Fashion_slot.Boot_L, parentOnly: false);
                    Put(rig, model, piece.prefabFashion2, Fashion_slot.Boot_R, parentOnly: false);
                }
                else Put(rig, model, piece.prefabFashion1, (Fashion_slot)(int)type, parentOnly: type is Fashion_type.Hat or Fashion_type.Backpack);
            }
        }

        private static void Put(Rig rig, GameObject model, string? path, Fashion_slot slot, bool parentOnly)
        {
            if (string.IsNullOrEmpty(path) || !Templates.TryLoad(path, out var template)) return;
            var go = Instantiate(template, model.transform);
            var socket = rig.GetSocket("Fashion_" + slot);
            if (socket == null) return;
            if (parentOnly || go.transform.childCount == 0)
            {
                go.transform.SetParent(socket.transform, false);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localRotation = Quaternion.Identity;
                go.transform.localScale = Vector3.One;
                return;
            }
            // A rigid piece made of parts named after bones: each part follows its bone.
            for (int i = go.transform.childCount - 1; i >= 0; i--)
            {
                var part = go.transform.GetChild(i);
                var bone = rig.GetBone(part.name);
                part.SetParent(bone ?? socket.transform, false);
            }
            Destroy(go);
        }
    }
}
