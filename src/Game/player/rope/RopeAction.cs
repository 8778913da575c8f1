/*
 * Draws one rope at a time and carries the hook on its far end. ShootHook resets the state and
 * starts Throw as a routine on the owner; each frame StepThrow follows the start, lengthens the
 * rope, rebuilds ropePositions with Offset and copies them to the line. The last step raises
 * ropeReachedEndpoint and cuts the line to two points, which UpdateRopePull and
 * UpdateRopePullRevert then move from outside. RetractRope ends either phase and puts the hook
 * back, and DeleteRope removes the line object.
 */
using System.Collections;
using Engine;

namespace Vesk.Rope
{
    /// <summary>
    /// The rope line: a line renderer named "Rope" beside its owner that animates the throw (a
    /// decaying spiral near the gun, then half a sine wave, fading as the rope reaches its point)
    /// and then stays a straight two-point rope until it is retracted. The throw runs in unscaled
    /// time, so it still moves while a full-screen ad holds the game.
    /// </summary>
    public sealed class RopeAction
    {
        /// <summary>Share of the rope's points that carry the spiral.</summary>
        public const float SpiralShare = 0.3f;

        public float ropeRadius = 0.025f;
        public Material? ropeMaterial;
        public float ropeThrowSpeed = 4f;
        public int ropeResolution = 200;
        public float spiralRadius = 0.1f;
        public float spiralFrequency = 5f;
        public LineRenderer lineRenderer;
        public float speed;
        public Vector3 startPoint, endPoint;
        public Vector3[] ropePositions = Array.Empty<Vector3>();
        public bool isThrowingRope;
        public bool ropeReachedEndpoint;
        public float ropeLength, currentRopeLength;
        public Transform? hookObject;
        /// <summary>
        /// The hook's local pose and parent inside the gun, which RetractRope restores. Whoever
        /// replaces hookObject must replace these three too, or the new hook returns to the old
        /// place.
        /// </summary>
        public Vector3 hookObjectDefaultPos;
        public Quaternion hookObjectDefaultRot = Quaternion.Identity;
        public Transform? hookObjectDefaultParent;

        private readonly Behaviour _runner;
        private Routine? _throw;

        public RopeAction(float ropeRadius, Material? ropeMaterial, float ropeThrowSpeed, int ropeResolution, float spiralRadius, float spiralFrequency,
            Behaviour owner, Transform? hookObject)
        {
            this.ropeRadius = ropeRadius;
            this.ropeMaterial = ropeMaterial;
            this.ropeThrowSpeed = ropeThrowSpeed;
            // At least two points, so that the rope has a start and an end.
            this.ropeResolution = Math.Max(2, ropeResolution);
            this.spiralRadius = spiralRadius;
            this.spiralFrequency = spiralFrequency;
            _runner = owner;
            this.hookObject = hookObject;
            // The pose is taken here while the hook still sits in the gun, because ShootHook
            // detaches it.
            if (hookObject != null)
            {
                hookObjectDefaultPos = hookObject.localPosition;
                hookObjectDefaultRot = hookObject.localRotation;
                hookObjectDefaultParent = hookObject.parent;
            }
            var go = new GameObject("Rope");
            // As a child of the owner's parent, the line does not go when the owner is destroyed;
            // DeleteRope has to remove it.
            go.transform.SetParent(owner.transform.parent, false);
            lineRenderer = go.AddComponent<LineRenderer>();
            lineRenderer.material = ropeMaterial;
            lineRenderer.numCapVertices = 1;
            lineRenderer.startWidth = ropeRadius;
            lineRenderer.endWidth = ropeRadius;
            lineRenderer.positionCount = 0;
            lineRenderer.textureMode = LineTextureMode.Tile;
            lineRenderer.textureScale = new Vector2(0.5f, 0.5f);
        }

        /// <summary>Starts a throw from <paramref name="start"/> (followed while it flies) to <paramref name="end"/>.</summary>
        public void ShootHook(Transform start, Vector3 end)
        {
            if (hookObject != null)
            {
                // Detached with its world pose kept, so the gun's movement no longer drags the
                // hook while the rope places it.
                hookObject.SetParent(null, true);
                hookObject.gameObject.SetActive(true);
            }
            var d = Vector3.Distance(start.position, end);
            // Speed grows with distance: at ropeThrowSpeed 4, a 20-unit shot flies at 80 units per
            // second and takes about 0.25 s.
            speed = ropeThrowSpeed * d;
            startPoint = start.position;
            endPoint = end;
            currentRopeLength = 0f;
            ropeLength = d;
            isThrowingRope = true;
            ropeReachedEndpoint = false;
            // The line has 0 or 2 points after an earlier use; without the full count
            // UpdateRopePositions would copy only that many.
            lineRenderer.positionCount = ropeResolution;
            if (ropePositions.Length != ropeResolution) ropePositions = new Vector3[ropeResolution];
            // Two throws running together would both advance currentRopeLength.
            if (_throw != null) _runner.StopRoutine(_throw);
            _throw = _runner.StartRoutine(Throw(start));
        }

        private IEnumerator Throw(Transform start)
        {
            // Leaving because the start is gone or isThrowingRope was cleared keeps
            // ropeReachedEndpoint false, which tells a waiting caller that the throw failed.
            while (ropeLength > currentRopeLength && isThrowingRope && start != null)
            {
                if (StepThrow(start.position, Time.unscaledDeltaTime))
                    break;
                yield return null;
            }
            _throw = null;
        }

        /// <summary>One frame of the throw; true when the rope has reached its point.</summary>
        public bool StepThrow(Vector3 start, float unscaledDelta)
        {
            ropeLength = Vector3.Distance(startPoint, endPoint);
            startPoint = start;
            var toEnd = endPoint - startPoint;
            var len = toEnd.Length();
            var dir = len < 0.00001f ? Vector3.Zero : toEnd / len;
            // A sideways axis for the wiggle. A vertical rope is parallel to UnitY and gives zero,
            // so UnitZ is used instead: (0,1,0) then yields (1,0,0). With no direction at all it
            // stays zero and is not normalized, which would divide by zero.
            var right = Vector3.Cross(dir, Vector3.UnitY);
            if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(dir, Vector3.UnitZ);
            if (right.LengthSquared() > 1e-12f) right = Vector3.Normalize(right);
            // Capped at the full length so the tip cannot overshoot: at 19 of 20 units, a step of
            // 8 gives 20, and the arrival test below succeeds.
            currentRopeLength = MathF.Min(currentRopeLength + speed * unscaledDelta, ropeLength);
            // Falls from 1 to 0 as the rope extends, so it arrives straight; 5 of 20 units gives
            // 0.75.
            var fade = ropeLength > 0f ? 1f - currentRopeLength / ropeLength : 0f;
            var tip = startPoint + dir * currentRopeLength;
            var n = ropePositions.Length;
            for (var i = 0; i < n; i++)
            {
                // Runs from 0 at the gun to 1 at the tip, so the points spread over the part
                // already thrown.
                var h = n > 1 ? i / (float)(n - 1) : 1f;
                var basePoint = Vector3.Lerp(startPoint, tip, Math.Clamp(h, 0f, 1f));
                ropePositions[i] = basePoint + Offset(h, right, fade);
            }
            UpdateRopePositions();
            if (ropeLength <= currentRopeLength)
            {
                ropeReachedEndpoint = true;
                StartPullRope();
                return true;
            }
            return false;
        }

        /// <summary>The wiggle of a point at fraction <paramref name="h"/> of the rope.</summary>
        public Vector3 Offset(float h, Vector3 right, float fade)
        {
            // Both branches are zero at h = 0.3, so the spiral joins the wave without a jump. With
            // radius 0.1, frequency 5 and fade 1, h = 0.15 lies 0.1 against right, and h = 0.65 is
            // the wave's peak, 0.3 along right.
            if (h < SpiralShare)
            {
                var theta = h / SpiralShare * spiralFrequency * 2f * MathF.PI;
                return (right * MathF.Cos(theta) + Vector3.UnitY * MathF.Sin(theta)) * (spiralRadius * MathF.Sin(MathF.PI * h / SpiralShare) * fade);
            }
            return right * (MathF.Sin((h - SpiralShare) * MathF.PI / (1f - SpiralShare)) * fade * 0.3f);
        }

        public void UpdateRopePull(Vector3 start)
        {
            // An empty line has no point 0 to move, as after RetractRope.
            if (lineRenderer.positionCount > 0) lineRenderer.SetPosition(0, start);
        }

        public void UpdateRopePullRevert(Vector3 end)
        {
            var n = lineRenderer.positionCount;
            if (n == 0) return;
            lineRenderer.SetPosition(n - 1, end);
            if (hookObject != null) hookObject.position = end;
        }

        /// <summary>The thrown rope becomes a straight line from the gun to the point.</summary>
        public void StartPullRope()
        {
            // The count shrinks first, so index 1 becomes the far end.
            lineRenderer.positionCount = 2;
            lineRenderer.SetPosition(0, startPoint);
            lineRenderer.SetPosition(1, endPoint);
        }

        /// <summary>The hook goes back into the gun and the line empties.</summary>
        public void RetractRope()
        {
            // The routine is stopped before the reset, so no later step can move the hook out of
            // the gun again.
            if (_throw != null)
            {
                _runner.StopRoutine(_throw);
                _throw = null;
            }
            if (hookObject != null)
            {
                hookObject.SetParent(hookObjectDefaultParent, false);
                hookObject.localPosition = hookObjectDefaultPos;
                hookObject.localRotation = hookObjectDefaultRot;
            }
            isThrowingRope = false;
            ropeReachedEndpoint = false;
            lineRenderer.positionCount = 0;
        }

        public void UpdateRopePositions()
        {
            // The array and the line can differ in length, so only indices present in both are
            // written.
            var n = Math.Min(ropePositions.Length, lineRenderer.positionCount);
            for (var i = 0; i < n; i++) lineRenderer.SetPosition(i, ropePositions[i]);
            if (hookObject != null && ropePositions.Length > 0) hookObject.position = ropePositions[^1];
        }

        /// <summary>
        /// True from the last step of a throw until RetractRope or the next ShootHook.
        /// </summary>
        public bool HasRopeReachedEndpoint() => ropeReachedEndpoint;

        /// <summary>The throw animation is running.</summary>
        public bool IsThrowing => _throw != null;

        public void DeleteRope()
        {
            if (lineRenderer != null) EngineObject.Destroy(lineRenderer.gameObject);
        }
    }
}
