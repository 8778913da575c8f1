using Engine;
using Vesk.Utils;
using Voxels;

namespace Vesk.PreviewModel
{
    public sealed partial class ModelGO
    {
        private static int s_blockLayer = -1;

        /// <summary>One placeholder: a trigger box on the "BlockGO" layer at its cell; unbuilt ones start closed and reserve their cell.</summary>
        private void CreateBlock(VoxelEnvironment? env, DataBlockGO d)
        {
            var go = new GameObject("block");
            go.transform.SetParent(holderBlock!.transform, false);
            go.transform.localPosition = new Vector3(d.pos.x, d.pos.y, d.pos.z);
            if (s_blockLayer < 0 || Layers.LayerToName(s_blockLayer) != LayerItem.LAYER_BLOCKBUILDGO)
                s_blockLayer = Layers.NameToLayer(LayerItem.LAYER_BLOCKBUILDGO);
            if (s_blockLayer >= 0) go.layer = s_blockLayer;
            var block = go.AddComponent<BlockGO>();
            go.AddComponent<BoxCollider>().isTrigger = true;
            block.Init(this, d);
            block.cell = CellOf(d.pos);
            // The placeholder sits on the centre of the cell it stands for.
            if (env != null)
            {
                var (cx, cy, cz) = block.cell;
                go.transform.position = env.ToSceneSpace(new Vector3d(cx + 0.5, cy + 0.5, cz + 0.5));
            }

            listBlock.Add(d.pos);
            if (InGrid(d.pos.x, d.pos.y, d.pos.z))
                blockGOs[d.pos.x, d.pos.y, d.pos.z] = block;
            if (d.pos.y < minY)
                minY = d.pos.y;

            if (block.buildDone)
                return;
            go.SetActive(false);
            // Reserved even before the cell's chunk exists: the chunk takes it when made.
            if (env != null)
            {
                var (x, y, z) = block.cell;
                env.ReserveCell(x, y, z);
            }
            block.reserved = env != null;
        }

        /// <summary>Opens the lowest layer and the neighbours of every built block, and counts the built ones.</summary>
        private void ActiveBlock()
        {
            foreach (var cell in listBlock)
            {
                var b = GetBlock(cell.x, cell.y, cell.z);
                if (cell.y == minY)
                    OnBlock(cell.x, cell.y, cell.z);
                if (b != null && b.buildDone)
                {
                    OnBlockArea(cell);
                    numberBuildDone++;
                }
            }
        }

        /// <summary>Opens one cell: an unbuilt block there becomes buildable and visible.</summary>
        private void OnBlock(int x, int y, int z)
        {
            var b = GetBlock(x, y, z);
            if (b == null || b.buildDone)
                return;
            if (!listActive.Contains(b))
                listActive.Add(b);
            if (!b.gameObject.activeSelf)
                b.gameObject.SetActive(true);
            newActive.Add(b);
        }

        /// <summary>Opens the six face neighbours of a cell; <see cref="newActive"/> then holds exactly those found.</summary>
        private void OnBlockArea(Vector3IntCustom c)
        {
            newActive = new List<BlockGO>();
            OnBlock(c.x + 1, c.y, c.z);
            OnBlock(c.x - 1, c.y, c.z);
            OnBlock(c.x, c.y + 1, c.z);
            OnBlock(c.x, c.y - 1, c.z);
            OnBlock(c.x, c.y, c.z + 1);
            OnBlock(c.x, c.y, c.z - 1);
        }

        /// <summary>The block the hint should show: the nearest newly opened one, else the nearest open one (stable on ties).</summary>
        public BlockGO? GetBlockNotBuilt(Vector3 playerPos)
        {
            if (_done)
                return null;
            // Built blocks are skipped: the last opening step's list still holds the final block once the model completes.
            return Nearest(newActive, playerPos) ?? Nearest(listActive, playerPos);
        }

        private static BlockGO? Nearest(List<BlockGO> list, Vector3 playerPos)
        {
            BlockGO? best = null;
            float bestDist = float.MaxValue;
            foreach (var b in list)
            {
                if (!b || b.buildDone) continue;
                float d = Vector3.DistanceSquared(b.transform.position, playerPos);
                if (d < bestDist) { best = b; bestDist = d; }
            }
            return best;
        }

        /// <summary>Releases every reservation still held (the model is finished or abandoned).</summary>
        public void ReleaseReservations()
        {
            var env = VoxelEnvironment.instance;
            foreach (var cell in listBlock)
            {
                var b = GetBlock(cell.x, cell.y, cell.z);
                if (b == null || !b.reserved) continue;
                if (env != null)
                {
                    var (x, y, z) = b.cell;
                    env.ReleaseCell(x, y, z);
                }
                b.reserved = false;
            }
        }
    }
}
