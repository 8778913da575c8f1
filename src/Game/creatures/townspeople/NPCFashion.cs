using Engine;
using Vesk.Controller;
using Vesk.Data;

namespace Vesk.NPC
{
    /// <summary>
    /// The costume pieces a townsperson wears, made under its model and put on the model's costume
    /// sockets ("Fashion_Hat", "Fashion_Boot_L", ...): a hat or backpack sits on its socket, other
    /// pieces follow the bones their parts are named after. A piece whose template or socket is
    /// missing is skipped. With <see cref="drawForGender"/> set, each life draws its own pieces of
    /// that gender from the default data. Pieces come from their templates' pools and go back to
    /// them when the townsperson does.
    /// </summary>
    public class NPCFashion : Behaviour, IPoolReleased, IBuiltAhead
    {
        public List<FashionDataSO?> fashionNPC = new();
        public GameObject? modelNPC;
        /// <summary>Draws one piece of each kind for this gender when the townsperson starts (none: wears <see cref="fashionNPC"/> as given).</summary>
        public Gender_type? drawForGender;

        private static readonly Fashion_type[] s_kinds = Enum.GetValues<Fashion_type>();
        // Every slot's socket named once, not at a townsperson's first dressing mid-game.
        private static readonly Dictionary<Fashion_slot, string> s_socketNames = Enum.GetValues<Fashion_slot>().ToDictionary(s => s, s => SocketPrefix + s);

        /// <summary>What this townsperson put on: each piece's root and the parts moved onto bones (put back before the root goes).</summary>
        // With room for a whole costume from the start: a pooled townsperson's first life mid-game grows neither.
        private readonly List<GameObject> _worn = new(s_kinds.Length + 1);
        private readonly List<(Transform part, Transform root)> _moved = new(BoundPartsRoom);

        /// <summary>Parts of a whole costume that follow bones: the roomiest (six-part shirt and trousers, two two-part boots, face, hair) has 18.</summary>
        public const int BoundPartsRoom = 24;

        protected override void Start()
        {
            if (drawForGender is { } gender) DrawCostume(gender, GameData.api?.dataDefaultSO?.fashionDataSOs, fashionNPC);
            InitFashion();
        }

        /// <summary>One piece of each costume kind the pieces offer the gender (or either), drawn at random.</summary>
        public static void DrawCostume(Gender_type gender, List<FashionDataSO>? pieces, List<FashionDataSO?> into)
        {
            into.Clear();
            if (pieces == null) return;
            var other = gender == Gender_type.Female ? Gender_type.Male : Gender_type.Female;
            foreach (var kind in s_kinds)
            {
                FashionDataSO? pick = null;
                int seen = 0;
                foreach (var p in pieces)
                {
                    if (p.fashion_Type != kind || p.gender_Type == other) continue;
                    if (Rand.Range(0, ++seen) == 0) pick = p;
                }
                if (pick != null) into.Add(pick);
            }
        }

        /// <summary>
        /// <paramref name="each"/> of every costume piece the default data offers, built hidden over the
        /// world's first frames under <paramref name="under"/>: townspeople who walk in mid-game then
        /// dress from the pools rather than building their pieces.
        /// </summary>
        public static void WarmPieces(Transform under, int each)
        {
            var pieces = GameData.api?.dataDefaultSO?.fashionDataSOs;
            if (pieces == null) return;
            foreach (var p in pieces)
            {
                if (p == null) continue;
                if (!string.IsNullOrEmpty(p.prefabFashion1) && Templates.TryLoad(p.prefabFashion1, out var a)) a.FillOverFrames(each, under);
                if (!string.IsNullOrEmpty(p.prefabFashion2) && Templates.TryLoad(p.prefabFashion2, out var b)) b.FillOverFrames(each, under);
            }
        }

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

        private void Put(Rig rig, GameObject model, string? path, Fashion_slot slot, bool parentOnly)
        {
            if (string.IsNullOrEmpty(path) || !Templates.TryLoad(path, out var template)) return;
            var socket = rig.GetSocket(SocketName(slot));
            if (socket == null) return;
            var go = template.Spawn(model.transform.position, Quaternion.Identity, model.transform);
            var root = go.transform;
            root.SetParent(socket.transform, false);
            root.localPosition = Vector3.Zero;
            root.localRotation = Quaternion.Identity;
            root.localScale = Vector3.One;
            _worn.Add(go);
            if (parentOnly || root.childCount == 0) return;
            // A rigid piece made of parts named after bones: each part follows its bone; the root stays on the socket, empty.
            for (int i = root.childCount - 1; i >= 0; i--)
            {
                var part = root.GetChild(i);
                var bone = rig.GetBone(part.name);
                if (bone == null) continue;
                part.SetParent(bone, false);
                _moved.Add((part, root));
            }
        }

        private const string SocketPrefix = "Fashion_";

        private static string SocketName(Fashion_slot slot)
        {
            if (!s_socketNames.TryGetValue(slot, out var name)) s_socketNames[slot] = name = SocketPrefix + slot;
            return name;
        }

        /// <summary>Takes every piece off: its parts back under their root, the root back to its pool.</summary>
        public void TakeOff()
        {
            for (int i = _moved.Count - 1; i >= 0; i--)
            {
                var (part, root) = _moved[i];
                if (part && root) part.SetParent(root, false);
            }
            _moved.Clear();
            foreach (var go in _worn)
            {
                if (!go) continue;
                go.transform.SetParent(transform, false);
                Template.Release(go);
            }
            _worn.Clear();
        }

        public void OnReleasedToPool() => TakeOff();

        /// <summary>
        /// Room for a whole costume on the sockets, the bones its parts follow and the bodies its
        /// pieces wait under: a townsperson built ahead dresses for its first life mid-game with no list grown.
        /// </summary>
        public void OnBuiltAhead()
        {
            fashionNPC.EnsureCapacity(s_kinds.Length);
            var model = modelNPC != null ? modelNPC : gameObject;
            Room(transform, s_kinds.Length + 1);
            Room(model.transform, s_kinds.Length + 1);
            var rig = model.GetComponentInChildren<Rig>(true);
            if (rig == null) return;
            foreach (var socket in rig.sockets)
                if (socket.name.StartsWith(SocketPrefix, StringComparison.Ordinal) && socket.transform) Room(socket.transform, 1);
            foreach (var bone in rig.bones)
                if (bone) Room(bone, 2);
        }

        private static void Room(Transform t, int more) => t.ReserveChildren(t.childCount + more);
    }
}
