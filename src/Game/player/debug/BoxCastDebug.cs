/*
 * Turns an oriented box, or a box swept along a direction, into coloured Debug.DrawLine calls. The
 * drawing methods build a Box value from centre, half extents and rotation, read its eight world
 * corners and join them with lines. Drawing a hit first moves the centre along the sweep; drawing
 * a full sweep builds a start box and an end box and links their corners. Nothing is stored
 * between calls.
 */
using Engine;

namespace Vesk.DebugHelper
{
    /// <summary>Draws boxes and box sweeps as debug lines (seen with the debug overlay on).</summary>
    public static class BoxCastDebug
    {
        /// <summary>A box by the four corners of its front face, relative to its centre.</summary>
        public struct Box
        {
            /// <summary>
            /// Offsets from origin, not world points. The back face is not stored but mirrored from
            /// these, so they must stay corners of a box centred on origin.
            /// </summary>
            public Vector3 localFrontTopLeft, localFrontTopRight, localFrontBottomLeft, localFrontBottomRight;
            public Vector3 origin;

            public Box(Vector3 origin, Vector3 halfExtents)
            {
                // Half extents reach from the centre to a face, so (1, 2, 3) makes a box of 2 x 4
                // x 6 with this corner at (-1, 2, -3); the front is the -Z side.
                localFrontTopLeft = new Vector3(-halfExtents.X, halfExtents.Y, -halfExtents.Z);
                localFrontTopRight = new Vector3(halfExtents.X, halfExtents.Y, -halfExtents.Z);
                localFrontBottomLeft = new Vector3(-halfExtents.X, -halfExtents.Y, -halfExtents.Z);
                localFrontBottomRight = new Vector3(halfExtents.X, -halfExtents.Y, -halfExtents.Z);
                this.origin = origin;
            }

            public Box(Vector3 origin, Vector3 halfExtents, Quaternion orientation) : this(origin, halfExtents) => Rotate(orientation);

            public Vector3 frontTopLeft => origin + localFrontTopLeft;
            public Vector3 frontTopRight => origin + localFrontTopRight;
            public Vector3 frontBottomLeft => origin + localFrontBottomLeft;
            public Vector3 frontBottomRight => origin + localFrontBottomRight;
            /// <summary>
            /// A box is symmetric about its centre, so a back corner is the negated offset of the
            /// diagonally opposite front corner. With half extents (1, 2, 3), front bottom right is
            /// (1, -2, -3), which gives back top left (-1, 2, 3); turning the box about its centre
            /// keeps this true.
            /// </summary>
            public Vector3 backTopLeft => origin - localFrontBottomRight;
            public Vector3 backTopRight => origin - localFrontBottomLeft;
            public Vector3 backBottomLeft => origin - localFrontTopRight;
            public Vector3 backBottomRight => origin - localFrontTopLeft;

            /// <summary>
            /// Turns the offsets about the centre and leaves origin alone. The stored offsets are
            /// overwritten, so a second call adds to the first turn.
            /// </summary>
            public void Rotate(Quaternion orientation)
            {
                localFrontTopLeft = RotatePointAroundPivot(localFrontTopLeft, Vector3.Zero, orientation);
                localFrontTopRight = RotatePointAroundPivot(localFrontTopRight, Vector3.Zero, orientation);
                localFrontBottomLeft = RotatePointAroundPivot(localFrontBottomLeft, Vector3.Zero, orientation);
                localFrontBottomRight = RotatePointAroundPivot(localFrontBottomRight, Vector3.Zero, orientation);
            }
        }

        /// <summary>
        /// Rotate passes a zero pivot, which leaves just the rotation.
        /// </summary>
        public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Quaternion rotation) =>
            pivot + Vector3.Transform(point - pivot, rotation);

        /// <summary>The twelve edges: front face, back face and the four joining them.</summary>
        public static void DrawBox(Box box, Color color)
        {
            Debug.DrawLine(box.frontTopLeft, box.frontTopRight, color);
            Debug.DrawLine(box.frontTopRight, box.frontBottomRight, color);
            Debug.DrawLine(box.frontBottomRight, box.frontBottomLeft, color);
            Debug.DrawLine(box.frontBottomLeft, box.frontTopLeft, color);
            Debug.DrawLine(box.backTopLeft, box.backTopRight, color);
            Debug.DrawLine(box.backTopRight, box.backBottomRight, color);
            Debug.DrawLine(box.backBottomRight, box.backBottomLeft, color);
            Debug.DrawLine(box.backBottomLeft, box.backTopLeft, color);
            Debug.DrawLine(box.frontTopLeft, box.backTopLeft, color);
            Debug.DrawLine(box.frontTopRight, box.backTopRight, color);
            Debug.DrawLine(box.frontBottomRight, box.backBottomRight, color);
            Debug.DrawLine(box.frontBottomLeft, box.backBottomLeft, color);
        }

        public static void DrawBox(Vector3 origin, Vector3 halfExtents, Quaternion orientation, Color color) =>
            DrawBox(new Box(origin, halfExtents, orientation), color);

        /// <summary>Where a sweep's box stands at the hit: origin + unit(direction) x distance (the origin for no direction).</summary>
        public static Vector3 CastCenterOnCollision(Vector3 origin, Vector3 direction, float hitInfoDistance) =>
            direction.Length() <= 0.00001f ? origin : origin + Vector3.Normalize(direction) * hitInfoDistance;

        public static void DrawBoxCastOnHit(Vector3 origin, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float hitInfoDistance, Color color) =>
            DrawBox(CastCenterOnCollision(origin, direction, hitInfoDistance), halfExtents, orientation, color);

        /// <summary>Both ends of a sweep and the eight lines joining their corners.</summary>
        public static void DrawBoxCastBox(Vector3 origin, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance, Color color)
        {
            // For a near-zero direction the offset stays zero, because normalising a zero vector
            // divides by zero; both boxes then coincide. Direction (0, 0, 4) with distance 2.5
            // gives (0, 0, 2.5), so the direction's own length does not matter.
            var offset = direction.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(direction) * distance;
            var a = new Box(origin, halfExtents, orientation);
            var b = new Box(origin + offset, halfExtents, orientation);
            // Both boxes share extents and orientation, so same-named corners match and these
            // lines run parallel to the sweep.
            Debug.DrawLine(a.frontTopLeft, b.frontTopLeft, color);
            Debug.DrawLine(a.frontTopRight, b.frontTopRight, color);
            Debug.DrawLine(a.frontBottomLeft, b.frontBottomLeft, color);
            Debug.DrawLine(a.frontBottomRight, b.frontBottomRight, color);
            Debug.DrawLine(a.backTopLeft, b.backTopLeft, color);
            Debug.DrawLine(a.backTopRight, b.backTopRight, color);
            Debug.DrawLine(a.backBottomLeft, b.backBottomLeft, color);
            Debug.DrawLine(a.backBottomRight, b.backBottomRight, color);
            DrawBox(a, color);
            DrawBox(b, color);
        }
    }
}
