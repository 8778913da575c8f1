/*
 * Writes a text report on the opaque terrain quads a camera view would draw, for finding out which
 * of them are wasted. StartIfAsked switches the keeping of quads on, and Write later walks each
 * active terrain's chunks, filters them by distance and frustum, and classifies their quads. For
 * each front-facing quad, Hidden casts rays through the voxels with Blocked, ScreenArea measures
 * its size in pixels, and Tally counts it by block. Counts gather per chunk, plane, ring and
 * direction, and one file is written at the end. Without an output directory both entry points do
 * nothing.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Desktop;
using Voxels;

namespace Bench;

/// <summary>
/// Where a view's terrain triangles come from: with VESK_BENCH_QUADS=DIR the game bench keeps
/// the terrain's quads on the CPU and, at each path's screenshot times, writes per chunk the
/// view draws (walked and in view, as the renderer chooses them) its ring and distance, its opaque
/// quads handed over by direction, how many of them face the camera, how many cover under one or
/// four pixels on the screen and how many every line of sight to them finds behind a full opaque
/// cell; then the hidden and shown quads by block, the cell in front and how open it is.
/// </summary>
internal static class TerrainQuadsReport
{
    /// <summary>
    /// Read once, when the class is first used; an unset or empty variable gives null, which turns
    /// the report off.
    /// </summary>
    public static string? Dir { get; } = Environment.GetEnvironmentVariable("VESK_BENCH_QUADS") is { Length: > 0 } d ? d : null;

    /// <summary>
    /// Call this before the terrain's quads are needed: Write can only count vertices that were
    /// kept on the CPU. The result tells the caller whether the report is on.
    /// </summary>
    public static bool StartIfAsked()
    {
        if (Dir == null) return false;
        Directory.CreateDirectory(Dir);
        RenderModule.KeepTerrainQuads = true;
        return true;
    }

    public static void Write(string name, Camera cam, float width, float height)
    {
        if (Dir == null) return;
        var sb = new StringBuilder();
        var view = cam.GetView();
        var occ = new TerrainOcclusion();
        int[] walked = new int[256];
        var ci = CultureInfo.InvariantCulture;
        long allHidden = 0, allQuads = 0, allFront = 0, allTiny1 = 0, allTiny4 = 0, allChunks = 0;
        // Per plane of a direction in a chunk (the runs a draw could leave out whole): quads
        // outside the view, and in planes outside the view or hidden as a whole.
        long allOutside = 0, planeOutside = 0, planeHidden = 0;
        // The first index is the direction group, the second the plane within a chunk: 16 cells
        // have 17 boundaries, 0 to 16. The counts are cleared for each chunk; the boxes need no
        // clearing, as a plane's first quad overwrites them.
        var planeQuads = new int[7, 17];
        var planeHid = new int[7, 17];
        var planeMin = new Vector3[7, 17];
        var planeMax = new Vector3[7, 17];
        var byDist = new long[16, 5];
        var byDir = new long[7, 3];
        var hiddenKinds = new Dictionary<string, int>();
        var shownKinds = new Dictionary<string, int>();
        Span<bool> show = stackalloc bool[7];
        Span<int> perDir = stackalloc int[7];
        foreach (var t in TerrainRenderer.All)
        {
            if (!t.isActiveAndEnabled) continue;
            var model = t.transform.localToWorldMatrix;
            if (!Matrix4x4.Invert(model, out var toLocal)) continue;
            var eye = Vector3.Transform(view.position, toLocal);
            // A draw distance of zero or less means no limit. Squaring float.MaxValue later
            // overflows to infinity, so the distance test then rejects nothing.
            float reach = t.drawDistance > 0f ? t.drawDistance : float.MaxValue;
            float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
            // Distance from the eye to a corner of the near plane, plus 1%. With a 60 degree field
            // of view and a 16:9 aspect, tan is 0.577 and the result about 1.56 times the near
            // distance.
            float nearRadius = cam.nearClipPlane * MathF.Sqrt(1f + tan * tan * (1f + cam.aspect * cam.aspect)) * 1.01f;
            int n = occ.Walk(t, model, eye, view.frustum, view.position, reach, nearRadius, ref walked);
            // A negative count means the walk gave no list, so every slot is looked at directly,
            // without going through walked.
            int slots = n >= 0 ? n : t.slotCount;
            int ecx = (int)MathF.Floor(eye.X / 16), ecz = (int)MathF.Floor(eye.Z / 16);
            sb.AppendLine(CultureInfo.InvariantCulture, $"{name}: eye {eye.X:0.0} {eye.Y:0.0} {eye.Z:0.0} forward {view.forward.X:0.00} {view.forward.Y:0.00} {view.forward.Z:0.00} walked {n}");
            sb.AppendLine("chunk(cx cy cz) ring dist_m quads +x -x +y -y +z -z front tiny<1px tiny<4px hidden");
            for (int k = 0; k < slots; k++)
            {
                int s = n >= 0 ? walked[k] : k;
                var c = t.GetChunk(s);
                if (!c.used || !c.visible || c.totalQuads == 0) continue;
                var (wmin, wmax) = CameraView.TransformBox(c.origin + c.boundsMin, c.origin + c.boundsMax, model);
                // Clamping the camera position into the box finds the box's nearest point; the
                // vector is zero when the camera is inside.
                var nearest = Vector3.Clamp(view.position, wmin, wmax) - view.position;
                if (nearest.LengthSquared() > reach * reach || !view.frustum.Intersects(wmin, wmax)) continue;
                var lo = c.origin + c.boundsMin; var hi = c.origin + c.boundsMax;
                show[0] = true;
                // A direction is kept if the eye is far enough along it for some face in the box
                // to be seen. For a box from x = 16 to 32, an eye at 20 keeps both +x and -x, an
                // eye at 40 only +x.
                show[1] = eye.X > lo.X; show[2] = eye.X < hi.X; show[3] = eye.Y > lo.Y; show[4] = eye.Y < hi.Y; show[5] = eye.Z > lo.Z; show[6] = eye.Z < hi.Z;
                var verts = c.vertices[TerrainMeshData.Opaque];
                int quads = 0, front = 0, tiny1 = 0, tiny4 = 0, hidden = 0;
                perDir.Clear();
                Array.Clear(planeQuads); Array.Clear(planeHid);
                int prev = 0;
                for (int g = 0; g < 7; g++)
                {
                    int end = c.groupEnd[g];
                    // groupEnd holds running totals, so a group spans prev to end. A group whose
                    // four vertices per quad are not all present is passed over, but prev still
                    // has to advance below or the next group would count its quads too.
                    if (show[g] && verts.Length >= end * 4)
                        for (int q = prev; q < end; q++)
                        {
                            quads++; perDir[g]++;
                            var p0 = c.origin + verts[q * 4].position;
                            int nrm = verts[q * 4].normal;
                            var nv = TerrainVertex.Normals[nrm];
                            // Done in the terrain's own space, where the eye was transformed. A
                            // quad seen exactly edge-on gives 0 and counts as facing away.
                            bool f = Vector3.Dot(eye - p0, nv) > 0;
                            if (!f) continue;
                            front++;
                            bool hid = Hidden(c.origin, verts, q, nv, eye);
                            if (hid) { hidden++; byDir[g, 2]++; }
                            var qmin = new Vector3(float.MaxValue); var qmax = new Vector3(float.MinValue);
                            for (int kk = 0; kk < 4; kk++) { var pk = c.origin + verts[q * 4 + kk].position; qmin = Vector3.Min(qmin, pk); qmax = Vector3.Max(qmax, pk); }
                            var (bmin, bmax) = CameraView.TransformBox(qmin, qmax, model);
                            if (!view.frustum.Intersects(bmin, bmax)) allOutside++;
                            if (g > 0)
                            {
                                // Directions pair up by axis: 1 and 2 give x, 3 and 4 y, 5 and 6
                                // z. Group 0 has no single axis and stays out of the plane
                                // figures. A -y quad at local height 7 goes to plane 7 of group 4.
                                int axis = (g - 1) >> 1;
                                int pl = Math.Clamp((int)MathF.Round(axis == 0 ? p0.X - c.origin.X : axis == 1 ? p0.Y - c.origin.Y : p0.Z - c.origin.Z), 0, 16);
                                if (planeQuads[g, pl]++ == 0) { planeMin[g, pl] = bmin; planeMax[g, pl] = bmax; }
                                else { planeMin[g, pl] = Vector3.Min(planeMin[g, pl], bmin); planeMax[g, pl] = Vector3.Max(planeMax[g, pl], bmax); }
                                if (hid) planeHid[g, pl]++;
                            }
                            Tally(hid ? hiddenKinds : shownKinds, c.origin, verts, q, nv);
                            float area = ScreenArea(c.origin, verts, q, model, view.viewProjection, width, height);
                            if (area < 1f) tiny1++;
                            // The limits nest: a quad under one pixel is counted here as well.
                            if (area < 4f) tiny4++;
                            byDir[g, 0]++; if (area < 4f) byDir[g, 1]++;
                        }
                    prev = end;
                }
                for (int g = 1; g < 7; g++)
                    for (int pl = 0; pl < 17; pl++)
                    {
                        int nq = planeQuads[g, pl];
                        if (nq == 0) continue;
                        // A plane counts once, as outside or as hidden, with the view test first.
                        // Hidden requires every front-facing quad in it to be hidden, since one
                        // visible quad means the run must be drawn.
                        if (!view.frustum.Intersects(planeMin[g, pl], planeMax[g, pl])) planeOutside += nq;
                        else if (planeHid[g, pl] == nq) planeHidden += nq;
                    }
                int cx = (int)MathF.Floor(c.origin.X / 16), cy = (int)MathF.Floor(c.origin.Y / 16), cz = (int)MathF.Floor(c.origin.Z / 16);
                // Rings are squares of chunk columns around the eye, height ignored: an offset of
                // 2 in x and -4 in z is ring 4.
                int ring = Math.Max(Math.Abs(cx - ecx), Math.Abs(cz - ecz));
                float dist = MathF.Sqrt(nearest.LengthSquared());
                sb.AppendLine(ci, $"{cx} {cy} {cz} {ring} {dist:0} {quads} {perDir[1]} {perDir[2]} {perDir[3]} {perDir[4]} {perDir[5]} {perDir[6]} {front} {tiny1} {tiny4} {hidden}");
                allQuads += quads; allFront += front; allHidden += hidden; allTiny1 += tiny1; allTiny4 += tiny4; allChunks++;
                // The last row gathers ring 15 and everything beyond it.
                int r = Math.Min(ring, 15);
                byDist[r, 0]++; byDist[r, 1] += quads; byDist[r, 2] += front; byDist[r, 3] += tiny4; byDist[r, 4] += hidden;
            }
        }
        sb.AppendLine(ci, $"total: {allChunks} chunks, {allQuads} opaque quads handed over, {allFront} facing the camera, {allTiny1} under 1 px, {allTiny4} under 4 px, {allHidden} hidden behind cells");
        sb.AppendLine(ci, $"front-facing quads outside the view: {allOutside}; in planes of a chunk outside the view as a whole: {planeOutside}; in planes in view but hidden as a whole: {planeHidden}");
        sb.AppendLine("by ring: ring chunks quads front tiny<4px hidden");
        for (int r = 0; r < 16; r++) if (byDist[r, 0] > 0) sb.AppendLine(ci, $"  {r} {byDist[r, 0]} {byDist[r, 1]} {byDist[r, 2]} {byDist[r, 3]} {byDist[r, 4]}");
        sb.AppendLine("front-facing by group (0 other, 1 +x .. 6 -z): front tiny<4px hidden");
        for (int g = 0; g < 7; g++) sb.AppendLine(ci, $"  {g} {byDir[g, 0]} {byDir[g, 1]} {byDir[g, 2]}");
        sb.AppendLine("hidden quads by block, front cell, open cells in front (3 deep) of 3:");
        foreach (var kv in hiddenKinds.OrderByDescending(k => k.Value).Take(25)) sb.AppendLine(ci, $"  {kv.Value} {kv.Key}");
        sb.AppendLine("shown quads by block, front cell:");
        foreach (var kv in shownKinds.OrderByDescending(k => k.Value).Take(25)) sb.AppendLine(ci, $"  {kv.Value} {kv.Key}");
        File.WriteAllText(Path.Combine(Dir, name + ".txt"), sb.ToString());
    }

    /// <summary>Every line from the eye to the quad's centre and corners (pulled a little inside,
    /// and off its plane) crosses a full opaque cell first.</summary>
    private static bool Hidden(Vector3 origin, TerrainVertex[] verts, int q, Vector3 normal, Vector3 eye)
    {
        var env = VoxelEnvironment.instance;
        // With no voxels to test against, nothing can be called hidden.
        if (env == null) return false;
        var ps = new Vector3[5];
        var centre = Vector3.Zero;
        for (int i = 0; i < 4; i++) { ps[i] = origin + verts[q * 4 + i].position; centre += ps[i] * 0.25f; }
        ps[4] = centre;
        for (int i = 0; i < 5; i++)
        {
            // The 5% pull keeps a corner's ray from running along the border with neighbouring
            // cells: a 1 x 1 quad's corner moves in by 0.025 on each axis. The 0.02 offset puts
            // the target in the cell in front of the face; otherwise the quad's own block could
            // count as the cover.
            var target = Vector3.Lerp(ps[i], centre, 0.05f) + normal * 0.02f;
            if (!Blocked(env, eye, target)) return false;
        }
        return true;
    }

    /// <summary>
    /// Steps cell by cell along the line, crossing one cell face at a time, until it meets a full
    /// opaque cell or reaches the target's cell.
    /// </summary>
    private static bool Blocked(VoxelEnvironment env, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        int x = (int)MathF.Floor(from.X), y = (int)MathF.Floor(from.Y), z = (int)MathF.Floor(from.Z);
        int tx = (int)MathF.Floor(to.X), ty = (int)MathF.Floor(to.Y), tz = (int)MathF.Floor(to.Z);
        int sx = dir.X > 0 ? 1 : -1, sy = dir.Y > 0 ? 1 : -1, sz = dir.Z > 0 ? 1 : -1;
        float dx = dir.X != 0 ? MathF.Abs(1f / dir.X) : float.MaxValue, dy = dir.Y != 0 ? MathF.Abs(1f / dir.Y) : float.MaxValue, dz = dir.Z != 0 ? MathF.Abs(1f / dir.Z) : float.MaxValue;
        // Distance along the ray to the next x boundary; dx is what each further cell adds. From x
        // = 2.3 with dir.X = 0.5, dx is 2 and nx is 1.4, then 3.4. An axis the ray does not move
        // along gets float.MaxValue, so it is not chosen over a real crossing.
        float nx = dir.X != 0 ? ((sx > 0 ? x + 1 - from.X : from.X - x) * dx) : float.MaxValue;
        float ny = dir.Y != 0 ? ((sy > 0 ? y + 1 - from.Y : from.Y - y) * dy) : float.MaxValue;
        float nz = dir.Z != 0 ? ((sz > 0 ? z + 1 - from.Z : from.Z - z) * dz) : float.MaxValue;
        for (int steps = 0; steps < 1000; steps++)
        {
            // Tested before the voxel is read, so the target's cell cannot block its own view.
            // Coinciding points also end here, before their NaN direction matters.
            if (x == tx && y == ty && z == tz) return false;
            // The cell the eye is in is not tested, so a camera inside a block does not make
            // everything hidden.
            if (steps > 0)
            {
                var v = env.GetVoxel(new Vector3d(x + 0.5, y + 0.5, z + 0.5), false);
                if (v.typeIndex < env.voxelDefinitions.Count && env.voxelDefinitions[v.typeIndex] is { } def && def.renderType == RenderType.Opaque && def.opacity >= 15) return true;
            }
            if (nx <= ny && nx <= nz) { x += sx; nx += dx; }
            else if (ny <= nz) { y += sy; ny += dy; }
            else { z += sz; nz += dz; }
        }
        // Running out of steps counts as not blocked, so the hidden figure errs low.
        return false;
    }

    private static void Tally(Dictionary<string, int> into, Vector3 origin, TerrainVertex[] verts, int q, Vector3 normal)
    {
        var env = VoxelEnvironment.instance;
        if (env == null) return;
        var centre = Vector3.Zero;
        for (int i = 0; i < 4; i++) centre += (origin + verts[q * 4 + i].position) * 0.25f;
        // The first face's cell (a merged quad's corner one) and what lies in front of it.
        var p0 = origin + verts[q * 4].position;
        var toward = centre - p0;
        // Half a cell from the corner towards the quad's centre, then half a cell back from the
        // face, lands mid-cell. For a top face with corner (2, 5, 3) reaching towards +x and +z,
        // that is (2.5, 4.5, 3.5), and adding the normal gives the cell above.
        var inside = p0 + new Vector3(MathF.Sign(toward.X), MathF.Sign(toward.Y), MathF.Sign(toward.Z)) * 0.5f - normal * 0.5f;
        string Name(Vector3 p) { var v = env.GetVoxel(new Vector3d(p.X, p.Y, p.Z), false); return v.typeIndex < env.voxelDefinitions.Count ? env.voxelDefinitions[v.typeIndex].name : "?"; }
        bool Open(Vector3 p) { var v = env.GetVoxel(new Vector3d(p.X, p.Y, p.Z), false); return !(v.typeIndex < env.voxelDefinitions.Count && env.voxelDefinitions[v.typeIndex] is { } d && d.renderType == RenderType.Opaque && d.opacity >= 15); }
        int open = 0;
        // Counts open cells only up to the first closed one, so 0 means the face is directly
        // covered and 3 that at least three cells are clear.
        for (int k = 1; k <= 3; k++) if (Open(inside + normal * k)) open++; else break;
        string key = $"{Name(inside)} <- {Name(inside + normal)} open {open} dir {normal}";
        into[key] = into.TryGetValue(key, out int n) ? n + 1 : 1;
    }

    private static float ScreenArea(Vector3 origin, TerrainVertex[] verts, int q, in Matrix4x4 model, in Matrix4x4 vp, float w, float h)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var world = Vector3.Transform(origin + verts[q * 4 + i].position, model);
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            // A corner at or behind the camera's plane has no usable projection; the huge area
            // keeps such a quad out of the tiny counts.
            if (clip.W <= 1e-4f) return float.MaxValue;
            // Clip space spans 2 units across the screen, hence the half. The shift to the
            // screen's corner is left out, as it does not change an area.
            p[i] = new Vector2(clip.X / clip.W * 0.5f * w, clip.Y / clip.W * 0.5f * h);
        }
        float a = 0;
        // The shoelace formula, which needs the corners in order around the edge; & 3 joins the
        // last to the first. A 2 x 2 pixel square sums to 8, and halving gives 4. The sign only
        // tells the winding, so it is dropped.
        for (int i = 0; i < 4; i++) { var u = p[i]; var v = p[(i + 1) & 3]; a += u.X * v.Y - v.X * u.Y; }
        return MathF.Abs(a) * 0.5f;
    }
}
