using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vesk.Controller;
using Vesk.PreviewModel;

namespace Vesk.UI
{
    /// <summary>
    /// The finishing popup of a model built block by block: its name and progress after every built
    /// block, and the offer to finish the rest at once for coins (pro-rated by the blocks still
    /// missing) or to abandon the model.
    /// </summary>
    public class PopupFinishBuilding : UIPopup
    {
        public const float NotEnoughCoinSeconds = 2f;

        public Text? nameHouse;
        public Image? fillImage;
        public Text? fillText;
        public Text? numberCointToFinishTxt;
        /// <summary>The model shown.</summary>
        public ModelGO? model;
        /// <summary>Shown for a moment when the coins are short, before the shop opens.</summary>
        public GameObject? notEnoughCoinText;
        /// <summary>The card itself: see-through while the next block's hint lies behind it.</summary>
        public RectTransform? card;
        public CanvasGroup? cardGroup;

        /// <summary>How much of the card shows while the hint is behind it.</summary>
        public const float SeeThroughAlpha = 0.25f;

        /// <summary>True while the card lets the hint behind it show through.</summary>
        public bool SeeThrough { get; private set; }

        protected override void Update()
        {
            if (card == null || cardGroup == null) return;
            var hint = HintBuildModel.Shown;
            var cam = Vesk.Controller.CameraHelper.CameraController.api?.currentCam ?? Camera.main;
            bool behind = false;
            if (is_active && hint != null && hint.gameObject.activeInHierarchy && cam != null)
            {
                var s = cam.WorldToScreenPoint(hint.transform.position);
                behind = s.Z > 0f && RectTransformUtility.RectangleContainsScreenPoint(card, new Vector2(s.X, s.Y));
            }
            SeeThrough = behind;
            float goal = behind ? SeeThroughAlpha : 1f;
            cardGroup.alpha += (goal - cardGroup.alpha) * MathF.Min(1f, Time.unscaledDeltaTime * 10f);
        }

        private Tween _shortOfCoins;

        /// <summary>Shows the popup for a model: name, progress and the price of the rest.</summary>
        public void SetupData(ModelGO modelGO)
        {
            if (modelGO == null)
                return;
            Show(true);
            model = modelGO;
            var entry = modelGO.data?.dataSO;
            SetName(entry?.nameModel ?? entry?.name ?? modelGO.name);
            SetFill(modelGO.numberBuildDone, modelGO.GetTotalBlock());
            SetPrice(modelGO);
        }

        public void SetName(string name)
        {
            if (nameHouse != null)
                nameHouse.text = name;
        }

        public void SetFill(int done, int total)
        {
            if (fillImage != null)
                fillImage.fillAmount = total > 0 ? (float)done / total : 0f;
            if (fillText != null)
                fillText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, total);
        }

        public void SetPrice(ModelGO modelGO)
        {
            if (numberCointToFinishTxt != null)
                numberCointToFinishTxt.text = GetCoinFinish(modelGO).ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// The coins for the missing blocks: price - floor(price / cells × built), in single
        /// precision and truncated, so the fraction of a coin goes against the player. A model
        /// without cells costs nothing.
        /// </summary>
        public static int GetCoinFinish(ModelGO? modelGO)
        {
            if (modelGO == null)
                return 0;
            return CoinsToFinish(modelGO.data?.dataSO?.price ?? 0, modelGO.GetTotalBlock(), modelGO.numberBuildDone);
        }

        public static int CoinsToFinish(int price, int total, int done)
        {
            if (total <= 0)
                return 0;
            float p = price;
            return (int)(p - MathF.Floor(p / total * done));
        }

        /// <summary>Pays and finishes the model at once; with coins short, says so for 2 s and then opens the shop.</summary>
        public void ClickFinish()
        {
            var m = model;
            var record = PlayerData.player_data;
            if (m == null || record == null)
                return;
            int price = GetCoinFinish(m);
            if (!record.CanUseCurrency(false, price))
            {
                if (_shortOfCoins.IsActive())
                    return;
                notEnoughCoinText?.SetActive(true);
                _shortOfCoins = Tweens.DelayedCall(NotEnoughCoinSeconds, () =>
                {
                    notEnoughCoinText?.SetActive(false);
                    PopupView.ShowPopupShop(0);
                }, ignoreTimeScale: false).SetTarget(this);
                return;
            }
            record.OnAddCoin(-price, false);
            model = null;
            m.AutoBuild();
        }

        /// <summary>Abandons the model: its record goes at once; the blocks already built stay as ordinary blocks.</summary>
        public void ClickCancel()
        {
            var m = model;
            if (m == null)
                return;
            if (m.data != null)
                PlayerData.player_data?.RemoveModelData(m.data);
            var controller = IGameCharacterController.Current;
            controller?.RemoveModelFromList(m);
            m.Abandon();
            model = null;
            controller?.HideHint();
            Hide(true);
        }

        public override void Hide(bool instance)
        {
            _shortOfCoins.Kill();
            notEnoughCoinText?.SetActive(false);
            base.Hide(instance);
        }
    }
}
