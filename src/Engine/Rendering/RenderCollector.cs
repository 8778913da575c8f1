namespace Engine;

/// <summary>One sub-mesh to draw with one material, placed in the world.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material? Material,
    Matrix4x4 Model, Vector3 Centre, float Distance, int Queue);

/// <summary>
/// Chooses what a camera draws: enabled renderers on its layers whose world box meets the
/// view volume, split into opaque and cut-out (by queue, then material, then near to far) and
/// transparent (far to near). With a background list, background-queue items (clouds) go there:
/// they are drawn with the sky, behind everything and past the far plane.
/// </summary>
public static class RenderCollector
{
    public const int TransparentQueue = 3000;
    public const int AlphaTestQueue = 2450;
    /// <summary>Queues below this are background: drawn with the sky.</summary>
    public const int BackgroundQueueEnd = 1500;

    public static (int considered, int culled) Collect(Camera cam, in CameraView view, List<RenderItem> opaque, List<RenderItem> transparent,
        List<RenderItem>? background = null)
    {
        opaque.Clear();
        transparent.Clear();
        background?.Clear();
        int mask = cam.cullingMask, considered = 0, culled = 0;
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var mr = all[i];
            if (!mr.isActiveAndEnabled || (mask & (1 << mr.gameObject.layer)) == 0) continue;
            var filter = mr.filter;
            var mesh = filter ? filter!.sharedMesh : null;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var m = mr.transform.localToWorldMatrix;
            var lb = mesh.bounds;
            var (wmin, wmax) = CameraView.TransformBox(lb.min, lb.max, m);
            considered++;
            var mats = mr.sharedMaterials;
            bool isBackground = background != null && mats.Length > 0 && mats[0] is { } m0 && (int)m0.renderQueue < BackgroundQueueEnd;
            // The background lies past the far plane: only the sides of the view cull it.
            if (isBackground ? !view.frustum.IntersectsSides(wmin, wmax) : !view.frustum.Intersects(wmin, wmax)) { culled++; mr.isVisible = false; continue; }
            mr.isVisible = true;
            var centre = (wmin + wmax) * 0.5f;
            float dist = Vector3.Dot(centre - view.position, view.forward);
            int subs = Math.Max(1, mesh.subMeshCount);
            for (int s = 0; s < subs; s++)
            {
                var mat = mats.Length == 0 ? null : mats[Math.Min(s, mats.Length - 1)];
                int queue = mat is null ? (int)RenderQueue.Opaque : (int)mat.renderQueue;
                var list = isBackground ? background! : queue >= TransparentQueue ? transparent : opaque;
                list.Add(new RenderItem(mr, mesh, s, mat, m, centre, dist, queue));
            }
        }
        opaque.Sort(static (a, b) =>
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            int ma = a.Material?.GetHashCode() ?? 0, mb = b.Material?.GetHashCode() ?? 0;
            return ma != mb ? ma.CompareTo(mb) : a.Distance.CompareTo(b.Distance);
        });
        transparent.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance));
        return (considered, culled);
    }
}
