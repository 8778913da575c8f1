using Engine;
using Engine.Tweening;

namespace Vesk.PreviewModel
{
    /// <summary>The floating build hint: on the next block to build, pulsing between scale 1 and <see cref="scale"/>.</summary>
    public sealed class HintBuildModel : Behaviour
    {
        public ModelGO? model;
        public BlockGO? block;
        public float scale = 1.1f;
        public float timeScale = 0.75f;
        public bool tweening;

        /// <summary>The hint on show, if any (the progress card keeps out of its way).</summary>
        public static HintBuildModel? Shown { get; private set; }

        protected override void OnEnable() => Shown = this;

        protected override void OnDisable()
        {
            if (Shown == this)
                Shown = null;
        }

        public void SetHint(ModelGO model, BlockGO block)
        {
            this.model = model;
            this.block = block;
            // Kept under the content root, so a floating-origin shift carries it with the model.
            if (transform.parent != Vesk.Controller.OriginShiftManager.DynamicRoot)
                transform.SetParent(Vesk.Controller.OriginShiftManager.DynamicRoot, true);
            transform.position = block.transform.position;
            if (!gameObject.activeSelf)
                gameObject.SetActive(true);
            if (tweening)
                return;
            tweening = true;
            transform.localScale = Vector3.One;
            transform.DOScale(new Vector3(scale, scale, scale), timeScale).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        public void HideHint()
        {
            model = null;
            block = null;
            gameObject.SetActive(false);
            transform.DOKill();
            tweening = false;
        }

        /// <summary>True unless the hint already shows exactly this model and block.</summary>
        public bool CheckStayModel(ModelGO model, BlockGO block) => !(this.model == model && this.block == block);

        public BlockGO? GetBlockToBuild() => block;
    }
}
