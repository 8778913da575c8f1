/*
 * Binds the highlighted button of each building step to the calls the shop and the player
 * controller already offer. Each method runs when its step shows and hands AddEvent a handler; the
 * popups and the player are looked up inside that handler, so they only need to exist by the time
 * of the press. ClickHint differs, as it needs its hint in the scene when the step shows.
 */
using Engine;
using Vesk.Controller;
using Vesk.PreviewModel;
using Vesk.UI;
using Vesk.UI.Building;

namespace Vesk.Tutorial
{
    /// <summary>The building tutorial's steps: pick a model, buy it, place its preview and build from the hint.</summary>
    public sealed partial class ActionStepManager
    {
        public void ClickOpenBuildPopup(TutorialStep step) => step.element?.AddEvent(PopupView.ShowPopupBuilding);

        public void ClickChooseBuilding(TutorialStep step)
        {
            step.element?.AddEvent(() =>
            {
                // The type pattern also fails on null, so with no popup, another kind of popup or
                // an empty list the press selects nothing.
                if (PopupView.api?.popupBuilding is ShopModelBuild shop && shop.listItem.Count > 0 && shop.listItem[0] != null)
                    shop.ShowDataModelBuild(shop.listItem[0]);
            });
        }

        public void ClickBuildNow(TutorialStep step)
        {
            step.element?.AddEvent(() =>
            {
                if (PopupView.api?.popupBuilding is ShopModelBuild shop)
                    shop.ClickButtonBuy();
            });
        }

        /// <summary>The press builds the previewed model with hints; a build that fails keeps the step on screen.</summary>
        public void ClickBuildModel(TutorialStep step)
        {
            var element = step.element;
            element?.AddEvent(() =>
            {
                var control = PopupView.api?.popupBuildingControl;
                try
                {
                    var player = IGameCharacterController.Current;
                    bool built = player != null && player.BuildModelNomal();
                    // An exception from the build skips this assignment, leaving isComplete as it
                    // was, and the catch hides the control. A plain false leaves the control open.
                    element.isComplete = built;
                    if (built && control != null)
                        control.Hide(false);
                }
                catch (Exception e)
                {
                    Log.Warning("[ActionStepManager] preview_build: " + e.Message);
                    if (control != null)
                        control.Hide(false);
                }
            });
        }

        public void ClickHint(TutorialStep step)
        {
            // Without a hint the button is neither moved nor rebound.
            var hint = FindObjectOfType<HintBuildModel>();
            if (hint == null || step.element == null)
                return;
            SetPos(step.element, hint.transform);
            step.element.AddEvent(() => ThirdPersonController.instance?.BuildFromHint(hint));
        }
    }
}
