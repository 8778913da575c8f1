using Engine;
using Vesk.Data;

namespace Vesk.Fashion
{
    /// <summary>
    /// A costume slot of a character model (on the slot's socket object). It holds one piece, either
    /// parented to the slot (hats, backpacks) or bound to the model's bones: each part of the piece
    /// named after a bone goes under that bone, so it moves with it.
    /// </summary>
    public sealed class AttachFashion : Behaviour
    {
        /// <summary>The error line of a piece that has nothing to bind.</summary>
        public const string NoRendererError = "khong co skinned mesh renderer";

        public FashionDataSO? fashionData;
        public Fashion_slot fashion_Slot;
        /// <summary>The piece attached now, empty when none.</summary>
        public GameObject? objAttach;

        /// <summary>Parts of the bound piece that now live under the model's bones.</summary>
        private readonly List<GameObject> _boundParts = new();
        private bool _shown = true;

        /// <summary>Replaces the piece: <paramref name="attach"/> is parented here with an identity local pose.</summary>
        public void SetAttachParent(GameObject attach)
        {
            DestroyAttached();
            objAttach = attach;
            attach.transform.SetParent(transform, false);
            attach.transform.localPosition = Vector3.Zero;
            attach.transform.localScale = Vector3.One;
            attach.transform.localRotation = Quaternion.Identity;
            Apply();
        }

        /// <summary>
        /// Replaces the piece by one bound to the bones. A copy with no part named after a bone is
        /// refused: the error line, and the copy is destroyed (the slot keeps no piece).
        /// </summary>
        public void SetAttachRenderer(GameObject attach)
        {
            DestroyAttached();
            var rig = GetComponentInParent<Rig>();
            _scratch.Clear();
            if (rig != null)
                for (var i = 0; i < attach.transform.childCount; i++)
                {
                    var part = attach.transform.GetChild(i);
                    if (rig.GetBone(part.name) is { } bone) _scratch.Add((part, bone));
                }
            if (_scratch.Count == 0)
            {
                Log.Error(NoRendererError);
                Destroy(attach);
                return;
            }
            foreach (var (part, bone) in _scratch)
            {
                part.SetParent(bone, false);
                _boundParts.Add(part.gameObject);
            }
            _scratch.Clear();
            objAttach = attach;
            Apply();
        }

        private readonly List<(Transform part, Transform bone)> _scratch = new();

        /// <summary>Shows or hides the attached piece, when there is one.</summary>
        public void SetShowHideAttach(bool enable)
        {
            _shown = enable;
            if (objAttach != null) Apply();
        }

        /// <summary>The piece is on the model and visible.</summary>
        public bool IsShown => objAttach != null && _shown;

        /// <summary>The bound parts of the piece now on the model's bones.</summary>
        public IReadOnlyList<GameObject> BoundParts => _boundParts;

        private void Apply()
        {
            if (objAttach != null) objAttach.SetActive(_shown);
            foreach (var part in _boundParts)
                if (part != null) part.SetActive(_shown);
        }

        private void DestroyAttached()
        {
            if (objAttach != null) Destroy(objAttach);
            objAttach = null;
            foreach (var part in _boundParts)
                if (part != null) Destroy(part);
            _boundParts.Clear();
        }

        protected override void OnDestroy() => DestroyAttached();
    }
}
