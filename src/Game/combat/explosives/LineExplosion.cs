/*
 * Samples the ballistic curve of a throw every frame while drawing is on, and casts a ray along
 * each segment to find the landing point. StartDraw and EndDraw set the thrower and then call
 * OnDrawChanged, which keeps isDraw in step and hides the visuals at the end. Start calls EndDraw,
 * so the preview begins hidden and a StartDraw made before Start is undone.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>The predicted flight of a throw, with a marker where it lands; starts at this component's position.</summary>
    public partial class LineExplosion
    {
        public LineRenderer? lineRenderer;
        public GameObject? cross;
        public int maskContact = ~0;
        /// <summary>Simulated flight time in seconds.</summary>
        public int linePoins = 25;
        public float timeBetweenPoints = 0.1f;
        public bool isDraw;

        private Vector3[] _points = Array.Empty<Vector3>();

        protected override void Start() => EndDraw();

        partial void OnDrawChanged(bool drawing)
        {
            isDraw = drawing;
            // Nothing is shown here: DrawProjection turns the line on once it has points for it.
            if (drawing)
                return;
            if (lineRenderer != null)
                lineRenderer.enabled = false;
            cross?.SetActive(false);
        }

        protected override void Update()
        {
            if (isDraw && explosive != null)
                DrawProjection();
        }

        /// <summary>The whole path, cut where a segment meets something on <see cref="maskContact"/>.</summary>
        public void DrawProjection()
        {
            // Written as a negated test so that NaN is refused along with zero and negative steps,
            // which would break the division below.
            if (explosive == null || !(timeBetweenPoints > 0f))
                return;
            // 25 s in steps of 0.1 s gives 250 samples, plus one for the start: 251.
            int count = (int)MathF.Ceiling(linePoins / timeBetweenPoints) + 1;
            if (_points.Length != count)
                _points = new Vector3[count];
            var s = transform.position;
            var v = explosive.GetForce();
            float g = Physics.gravity.Y;
            _points[0] = s;
            int used = count;
            bool hit = false;
            int i = 1;
            // Point 1 is sampled at t = 0 and so equals point 0; its empty segment is not cast.
            // Since t is a running sum, i < count protects the array if rounding lets in an extra
            // step.
            for (float t = 0f; t < linePoins && i < count; t += timeBetweenPoints, i++)
            {
                var p = new Vector3(s.X + v.X * t, s.Y + v.Y * t + 0.5f * g * t * t, s.Z + v.Z * t);
                var prev = _points[i - 1];
                var seg = p - prev;
                float len = seg.Length();
                var dir = len > 0.00001f ? seg / len : Vector3.Zero;
                _points[i] = p;
                if (dir != Vector3.Zero && Physics.Raycast(prev, dir, out var h, len, maskContact))
                {
                    _points[i] = h.point;
                    used = i + 1;
                    hit = true;
                    if (cross != null)
                    {
                        cross.transform.position = h.point + new Vector3(0f, 0.01f, 0f);
                        cross.SetActive(true);
                    }
                    break;
                }
            }
            if (!hit)
            {
                // Here i is one past the last point written, whereas a hit at index 7 uses 8
                // points.
                used = i;
                cross?.SetActive(false);
            }
            if (lineRenderer == null)
                return;
            lineRenderer.enabled = true;
            lineRenderer.positionCount = used;
            for (int k = 0; k < used; k++)
                lineRenderer.SetPosition(k, _points[k]);
        }
    }
}
