using Engine;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;

namespace Vesk.Item
{
    /// <summary>Turning the chosen catalogue entry into an object where the player taps.</summary>
    public sealed partial class ItemManager
    {
        public const float CheckRayDistance = 99f;

        /// <summary>The spawn point for a tapped screen point, or nothing (no camera or player, or a blocked checked tap).</summary>
        public GameObject? OnHandleSpawnItem(Vector3 screenPos, bool isCheck)
        {
            var cam = CameraController.api != null ? CameraController.api.currentCam : null;
            var player = PlayerAnchor();
            if (cam == null || player == null)
                return null;
            if (isCheck && TapLandsOnUncreated(cam.ScreenPointToRay(screenPos)))
                return null;
            var p = cam.ScreenToWorldPoint(new Vector3(screenPos.X, screenPos.Y, z));
            var spawn = SpawnPoint(player.position, p, pivotSpawn, minDistance, maxDistance);
            bool isLeftPos = screenPos.X < Screen.width / 2f;
            return SpawnItem(spawn, isLeftPos);
        }

        private readonly RaycastHit[] _tapHits = new RaycastHit[32];

        /// <summary>
        /// The tap lands on something items must not be made on (a creature, a character): the first
        /// thing the ray meets decides, so a townsperson behind a wall does not refuse a tap on the wall.
        /// Triggers of other layers are looked through.
        /// </summary>
        public bool TapLandsOnUncreated(Ray ray)
        {
            int n = Physics.RaycastNonAlloc(ray, _tapHits, CheckRayDistance);
            for (int i = 0; i < n; i++)
            {
                var c = _tapHits[i].collider;
                if (c == null) continue;
                if ((layerUncreatedItem & (1 << c.gameObject.layer)) != 0) return true;
                if (!c.isTrigger) return false;
            }
            return false;
        }

        /// <summary>The tapped point pulled into the ring [min, max] around the player and the height band.</summary>
        public static Vector3 SpawnPoint(Vector3 player, Vector3 tapped, Vector2 pivotSpawn, float minDistance, float maxDistance)
        {
            float y = Mathx.Clamp(tapped.Y, player.Y + pivotSpawn.X, player.Y + pivotSpawn.Y);
            var flat = new Vector3(tapped.X - player.X, 0f, tapped.Z - player.Z);
            float d = flat.Length();
            var dir = d > 0.00001f ? flat / d : Vector3.Zero;
            if (d < minDistance)
                return new Vector3(player.X + dir.X * minDistance, y, player.Z + dir.Z * minDistance);
            if (d > maxDistance)
                return new Vector3(player.X + dir.X * maxDistance, y, player.Z + dir.Z * maxDistance);
            return new Vector3(tapped.X, y, tapped.Z);
        }

        /// <summary>The player object's transform; the player controller's while the player object is not in the scene.</summary>
        private static Transform? PlayerAnchor() => PlayerSide.Anchor();

        /// <summary>Makes the chosen entry at a world position, shifted sideways toward the tapped half of the screen.</summary>
        public GameObject? SpawnItem(Vector3 pos, bool isLeftPos)
        {
            var so = currentItemSO;
            if (so == null || so.prefab == null)
                return null;
            var cam = CameraController.api != null && CameraController.api.currentCam != null ? CameraController.api.currentCam : Camera.main;
            if (cam != null)
                pos += cam.transform.right * (isLeftPos ? -so.offsetSpawn : so.offsetSpawn);
            if (vfxPrefab != null)
                vfxPrefab.Instantiate(pos, Quaternion.Identity);
            var go = so.prefab.Instantiate(pos, Quaternion.Identity, OriginShiftManager.DynamicRoot, false, true);
            go.transform.position = pos;
            if (cam != null)
                go.transform.rotation = Quat.Euler(0f, cam.transform.eulerAngles.Y + 90f, 0f);
            if (so.IsCreature)
            {
                Log.Info("<color=red>Click To Create Boss</color>" + go.name);
                InittializeOtherItem(go);
            }
            else
            {
                InitializeItem(go);
            }
            return go;
        }

        /// <summary>The item path: set up, dropped, selectable, listed; one quest action by category.</summary>
        public ItemCtr? InitializeItem(GameObject itemObj)
        {
            var item = itemObj.GetComponent<ItemCtr>() ?? itemObj.GetComponentInChildren<ItemCtr>();
            if (item != null)
            {
                item.Init();
                item.Drop();
                item.canSelect = true;
                AddItem(item);
            }
            var quests = QuestManager.Instance;
            if (quests != null && currentItemSO != null && QuestFor(currentItemSO.category) is { } action)
                quests.ProcessGameplayAction(action, 1);
            return item;
        }

        public static QuestType? QuestFor(TypeItem category) => category switch
        {
            TypeItem.Gun => QuestType.Gun,
            TypeItem.Stabbing => QuestType.Stabbing,
            TypeItem.Explosive => QuestType.Explosive,
            TypeItem.Vehicle => QuestType.VehiclesItem,
            TypeItem.Animal => QuestType.DropPet,
            _ => null,
        };
    }
}
