using Engine;
using Engine.Tweening;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.UI
{
    /// <summary>A claim effect that moves its gold icon to the HUD's coin button when it starts.</summary>
    public class PopupClaim : Behaviour
    {
        public Transform? gold;
        public Transform? diamond;
        public Transform? goldMove;
        public Transform? diamondMove;
        public Transform? goldTarget;
        public Transform? diamondTarget;
        public Text? numberGold;
        public Text? numberDiamond;
        public float timeMove = 1f;
        public float timeScaleUp = 0.25f;
        public float timeScaleDown = 0.25f;

        protected override void Start()
        {
            // Without the HUD (the home scene) or the buttons' child there is nowhere to move: skip.
            var hud = GameView.api;
            if (goldTarget == null && hud?.btnAddCoin != null && hud.btnAddCoin.transform.childCount > 0)
                goldTarget = hud.btnAddCoin.transform.GetChild(0);
            if (diamondTarget == null && hud?.btnAddDiamond != null && hud.btnAddDiamond.transform.childCount > 0)
                diamondTarget = hud.btnAddDiamond.transform.GetChild(0);
            if (goldTarget == null || goldMove == null)
                return;
            var target = goldTarget;
            var mover = goldMove;
            Tweens.Sequence()
                .Append(target.DOScale(1f, timeScaleUp))
                .Append(mover.DOMove(target.position, timeMove))
                .Append(mover.DOScale(1f, timeScaleDown))
                .SetUpdate(false)
                .OnComplete(() => Log.Info("tween done "));
        }
    }
}
