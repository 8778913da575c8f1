/*
 * Runs full-screen show requests one at a time and answers their callbacks. ShowAd goes through
 * AdLoadingGate, while ShowAdUntilLoaded waits for a load and shows without the gate; both number
 * the request with BeginRequest and hand its callback to a OneAnswer. A request normally ends when
 * the unit's close notice reaches EndRequest, which clears _activeRequest, lowers IsAdBusy and
 * turns to the queue. Requests made while busy wait in _pendingAdRequests, one per key, as
 * closures that repeat the original call. Preloading and readiness checks use the same units
 * without touching the busy state.
 */
using System.Collections;
using Engine;
using PGKit.Ads.Pelgrin;

namespace PGKit.Ads.Main
{
    public sealed partial class PelgrinAdsManager
    {
        public bool IsAdBusy
        {
            get => _isAdBusy;
            private set
            {
                _isAdBusy = value;
                // A countdown left from the previous ad is stopped, or it would clear
                // pendingShowAdOpen in the middle of the new one.
                if (showAdOpenRoutine != null)
                {
                    StopRoutine(showAdOpenRoutine);
                    showAdOpenRoutine = null;
                }
                // After an ad the block on app-open ads lasts 3 s more, unless the component is
                // inactive and the countdown is not started; then it is lifted at once.
                if (value)
                    pendingShowAdOpen = true;
                else if (isActiveAndEnabled)
                    showAdOpenRoutine = StartRoutine(StartOffPendingShowAdOpen());
                else
                    pendingShowAdOpen = false;
            }
        }

        private IEnumerator StartOffPendingShowAdOpen()
        {
            yield return WaitSeconds.For(3f);
            pendingShowAdOpen = false;
            showAdOpenRoutine = null;
        }

        /// <summary>Shows the unit of a key through the gate; the answer always arrives on the main thread, exactly once.</summary>
        public void ShowAd(AD_TYPE key, Action<bool>? onComplete)
        {
            if (_creativeMode)
            {
                onComplete?.Invoke(true);
                return;
            }
            if (!_adUnits.TryGetValue(key, out var unit))
            {
                Log.Warning(string.Format("[GameAds] Không tìm thấy ad unit key: {0}", key));
                onComplete?.Invoke(false);
                return;
            }
            // Ads were removed for this unit, so the caller hears true and goes on as if the ad
            // had been shown.
            if (IsRemovedUnit(unit))
            {
                onComplete?.Invoke(true);
                return;
            }
            // Done before the busy test, so a call that ends up queued hides the banners too; they
            // come back through ShowBannerCheckEnable.
            HideBannerNoneSetEnable();
            if (IsAdBusy)
            {
                // The closure repeats the whole call, so the creative, unit and removal tests are
                // made again when its turn comes.
                QueueRequest(key, onComplete, () => ShowAd(key, onComplete));
                return;
            }
            // Must come before OneAnswer is built, whose constructor copies _activeRequest.
            BeginRequest();

            // One answer per request, whichever of the unit, the gate or a failure gives it first.
            var answer = new OneAnswer(this, onComplete);
            Func<bool> isReady;
            Action load;
            Action show;
            // The key's tens digit and the unit's type must agree: key 15 is native, so a
            // PelgrinAdsRewarded stored under it matches no branch and ends in the refusal below.
            if (AdTypeRules.IsNative(key) && unit is PelgrinAdsInterstitial native)
            {
                isReady = native.IsReady;
                load = native.Load;
                show = () => MainThread.Post(() =>
                {
                    Log.Info(string.Format("[GameAds] Ad showing: {0}", key));
                    native.Show(answer.Unit);
                });
            }
            else if (!AdTypeRules.IsNative(key) && unit is IAdsRewarded rewarded)
            {
                isReady = rewarded.IsReady;
                load = rewarded.Load;
                show = () =>
                {
                    Log.Info(string.Format("[GameAds] Ad showing: {0}", key));
                    rewarded.Show(() => answer.Unit(true), () => answer.Unit(false));
                };
            }
            else if (!AdTypeRules.IsNative(key) && unit is IAppOpenAds appOpen)
            {
                isReady = appOpen.IsReady;
                load = appOpen.Load;
                show = () =>
                {
                    Log.Info(string.Format("[GameAds] Ad showing: {0}", key));
                    // This callback carries no result, so the end of the show counts as true.
                    appOpen.Show(() => answer.Unit(true));
                };
            }
            else if (!AdTypeRules.IsNative(key) && unit is IAdsInterstitial inter)
            {
                isReady = inter.IsReady;
                load = inter.Load;
                show = () =>
                {
                    Log.Info(string.Format("[GameAds] Ad showing: {0}", key));
                    inter.Show(answer.Unit);
                };
            }
            else
            {
                Log.Warning(string.Format("[GameAds] Ad unit key {0} không hỗ trợ show: {1}", key, unit.GetType().Name));
                ShowBannerCheckEnable();
                // The caller is answered before EndRequest, which may start the next queued
                // request at once. The gate was not asked for this request, so there is no pause
                // to undo.
                answer.Fail();
                EndRequest(_activeRequest, resumeGate: false);
                return;
            }

            void OnGateResult(bool shown)
            {
                // A shown ad keeps the request open; OnFullScreenClosed ends it, or OneAnswer does
                // after a false answer.
                if (shown)
                    return;
                // Called here because resumeGate: false skips ForceHidePanelShowAd, which would
                // otherwise bring the banners back.
                ShowBannerCheckEnable();
                answer.Fail();
                EndRequest(answer.Request, resumeGate: false);
            }

            var gate = AdLoadingGate.Instance;
            if (gate == null)
            {
                OnGateResult(false);
                return;
            }
            gate.RequestShowAd(CanPossiblyShowAds, isReady, load, show, OnGateResult, key == _adTypeAppOpen);
        }

        /// <summary>Loads the unit if needed (waiting for its next successful load) and shows it 1 s after it is ready, without the gate.</summary>
        public void ShowAdUntilLoaded(AD_TYPE key, bool hideBanner, Action<bool>? onComplete)
        {
            Log.Info("ShowAdUntilLoaded called: " + key);
            if (_creativeMode)
            {
                onComplete?.Invoke(true);
                return;
            }
            if (!_adUnits.TryGetValue(key, out var unit))
            {
                Log.Warning(string.Format("[PelgrinAdsManager] Không tìm thấy ad unit key: {0}", key));
                onComplete?.Invoke(false);
                return;
            }
            // Tested here because no gate does it on this path. It comes before the removal test,
            // so a blocked state answers false even for a removed unit.
            if (!CanPossiblyShowAds())
            {
                onComplete?.Invoke(false);
                return;
            }
            if (IsRemovedUnit(unit))
            {
                onComplete?.Invoke(true);
                return;
            }
            if (IsAdBusy)
            {
                QueueRequest(key, onComplete, () => ShowAdUntilLoaded(key, hideBanner, onComplete));
                return;
            }

            // Built before this request has a number; Bind supplies it further down.
            var answer = new OneAnswer(this, onComplete);

            Func<bool> isReady;
            Action load;
            // An event cannot be passed as a value, so subscribing and unsubscribing are wrapped
            // as delegates for the shared wait below.
            Action<Action> subscribeLoaded;
            Action<Action> unsubscribeLoaded;
            Action show;
            if ((key == AD_TYPE.BANNER_COLLAPSE || key == AD_TYPE.BANNER_COLLAPSE_NATIVE) && unit is PelgrinAdsBanner banner)
            {
                isReady = banner.IsReady;
                load = banner.Load;
                subscribeLoaded = h => banner.OnLoadSucceed += h;
                unsubscribeLoaded = h => banner.OnLoadSucceed -= h;
                show = () =>
                {
                    banner.Show();
                    ShowBannerCheckEnable();
                    answer.Unit(true);
                    // HookUnit has no case for banners and so attaches no close notice; the
                    // request is ended right after the show instead.
                    EndRequest(answer.Request, resumeGate: false);
                };
            }
            else if (AdTypeRules.IsNative(key) && unit is PelgrinAdsInterstitial native)
            {
                isReady = native.IsReady;
                load = native.Load;
                subscribeLoaded = h => native.OnLoadSucceed += h;
                unsubscribeLoaded = h => native.OnLoadSucceed -= h;
                show = () => native.Show(answer.Unit);
            }
            else if (!AdTypeRules.IsNative(key) && unit is IAdsRewarded rewarded)
            {
                isReady = rewarded.IsReady;
                load = rewarded.Load;
                subscribeLoaded = h => rewarded.OnLoadSucceed += h;
                unsubscribeLoaded = h => rewarded.OnLoadSucceed -= h;
                show = () => rewarded.Show(() => answer.Unit(true), () => answer.Unit(false));
            }
            else if (!AdTypeRules.IsNative(key) && unit is IAppOpenAds appOpen)
            {
                isReady = appOpen.IsReady;
                load = appOpen.Load;
                subscribeLoaded = h => appOpen.OnLoadSucceed += h;
                unsubscribeLoaded = h => appOpen.OnLoadSucceed -= h;
                show = () => appOpen.Show(() => answer.Unit(true));
            }
            else if (!AdTypeRules.IsNative(key) && unit is IAdsInterstitial inter)
            {
                isReady = inter.IsReady;
                load = inter.Load;
                subscribeLoaded = h => inter.OnLoadSucceed += h;
                unsubscribeLoaded = h => inter.OnLoadSucceed -= h;
                show = () => inter.Show(answer.Unit);
            }
            else
            {
                Log.Warning(string.Format("[GameAds] Ad unit key {0} không hỗ trợ show: {1}", key, unit.GetType().Name));
                ShowBannerCheckEnable();
                answer.Fail();
                // No request was begun, so there is none for EndRequest to end; the queue is run
                // directly.
                OnProcessNextQueue();
                return;
            }

            if (!isReady())
            {
                // Declared before it is assigned so that the handler can remove itself. It then
                // repeats the whole call, because another ad may have become busy during the load.
                // A failed load does not answer the caller; the handler keeps waiting for a
                // success.
                Action? once = null;
                once = () =>
                {
                    unsubscribeLoaded(once!);
                    ShowAdUntilLoaded(key, hideBanner, onComplete);
                };
                // Subscribed before load, so a unit that reports success at once is not missed.
                subscribeLoaded(once);
                load();
                return;
            }
            // The busy state starts only once the unit is ready, so a slow load does not hold up
            // other requests; from here through the delay, new ones queue.
            BeginRequest();
            answer.Bind(_activeRequest);
            if (hideBanner)
                HideBannerNoneSetEnable();
            StartRoutine(ShowAfterDelay(show));
        }

        private static IEnumerator ShowAfterDelay(Action show)
        {
            yield return new WaitRealSeconds(AdLoadingGate.MinShowDelaySeconds);
            MainThread.Post(show);
        }

        private void QueueRequest(AD_TYPE key, Action<bool>? onComplete, Action repeat)
        {
            // One entry per key: with A showing, requests B, C, B leave B and C queued, and the
            // second B is answered false.
            foreach (var entry in _pendingAdRequests)
            {
                if (entry.key != key)
                    continue;
                Log.Info(string.Format("[GameAds] Đã có request {0} trong queue, bỏ qua request trùng.", key));
                // Dropped, but answered: reward callbacks and the pacing's bookkeeping must still run.
                if (onComplete != null)
                    MainThread.Post(() => onComplete(false));
                return;
            }
            Log.Info(string.Format("[GameAds] Ad khác đang loading/show, queue lại request: {0}", key));
            _pendingAdRequests.Enqueue((key, repeat));
        }

        /// <summary>
        /// Being of the removable type is not enough: the unit must also be listed in the manager's
        /// removables, so an unlisted one can still show after ads are removed.
        /// </summary>
        private bool IsRemovedUnit(object unit) =>
            manager != null && manager.AdsRemoved && unit is IAdsRemovable removable && Array.IndexOf(manager.removables, removable) >= 0;

        public void ForceHidePanelShowAd()
        {
            AdLoadingGate.Instance?.ResumeGame(true);
            ShowBannerCheckEnable();
        }

        private void BeginRequest()
        {
            _activeRequest = ++_lastRequest;
            IsAdBusy = true;
        }

        /// <summary>Ends the request in progress, once: later notices of the same request change nothing.</summary>
        internal void EndRequest(int request, bool resumeGate = true)
        {
            // Zero means no request. A late notice for request 7 finds 0 or 8 active and stops
            // here, so it cannot end the request that followed.
            if (request == 0 || request != _activeRequest)
                return;
            // Cleared before the queue runs, since the next request may start inside that call and
            // store its own number here.
            _activeRequest = 0;
            if (resumeGate)
                ForceHidePanelShowAd();
            OnProcessNextQueue();
        }

        private void OnProcessNextQueue()
        {
            if (MainThread.IsMainThread)
                ProcessNext();
            else
                MainThread.Post(ProcessNext);
        }

        private void ProcessNext()
        {
            // Lowered first, or the test in ProcessNextPendingAdRequest and the repeated call
            // would both see a busy state.
            IsAdBusy = false;
            ProcessNextPendingAdRequest();
        }

        private void ProcessNextPendingAdRequest()
        {
            if (IsAdBusy || _pendingAdRequests.Count == 0)
                return;
            // Takes a single entry, since the repeated call can raise the busy state again.
            var (_, repeat) = _pendingAdRequests.Dequeue();
            repeat();
        }

        public void PreloadAdsWaitShow(AD_TYPE type, Action<bool>? onComplete)
        {
            if (!_adUnits.TryGetValue(type, out var unit))
            {
                onComplete?.Invoke(false);
                return;
            }
            PreloadUnit(unit, onComplete);
        }

        private void PreloadUnit(object unit, Action<bool>? onComplete)
        {
            // In all-native mode a unit that is not a PelgrinAdsInterstitial is not loaded and
            // answers false; otherwise the interface decides. The result handlers go on before
            // Load, so an immediate answer is caught.
            if (_useAllNative)
            {
                if (unit is PelgrinAdsInterstitial wrapper)
                {
                    HookLoadResult(h => wrapper.OnLoadSucceed += h, h => wrapper.OnLoadSucceed -= h,
                        h => wrapper.OnLoadFailed += h, h => wrapper.OnLoadFailed -= h, onComplete);
                    wrapper.Load();
                    return;
                }
            }
            else
            {
                switch (unit)
                {
                    case IAdsRewarded rewarded:
                        HookLoadResult(h => rewarded.OnLoadSucceed += h, h => rewarded.OnLoadSucceed -= h,
                            h => rewarded.OnLoadFailed += h, h => rewarded.OnLoadFailed -= h, onComplete);
                        rewarded.Load();
                        return;
                    case IAppOpenAds appOpen:
                        HookLoadResult(h => appOpen.OnLoadSucceed += h, h => appOpen.OnLoadSucceed -= h,
                            h => appOpen.OnLoadFailed += h, h => appOpen.OnLoadFailed -= h, onComplete);
                        appOpen.Load();
                        return;
                    case IAdsInterstitial inter:
                        HookLoadResult(h => inter.OnLoadSucceed += h, h => inter.OnLoadSucceed -= h,
                            h => inter.OnLoadFailed += h, h => inter.OnLoadFailed -= h, onComplete);
                        inter.Load();
                        return;
                }
            }
            onComplete?.Invoke(false);
        }

        private static void HookLoadResult(Action<Action> addOk, Action<Action> removeOk, Action<Action> addFail, Action<Action> removeFail,
            Action<bool>? onComplete)
        {
            // Without a callback nothing is hooked, but the callers still start the load.
            if (onComplete == null)
                return;
            Action? ok = null, fail = null;
            // Whichever of the two comes first removes both handlers, so onComplete gets one
            // result and later loads of the unit do not call it.
            ok = () =>
            {
                removeOk(ok!);
                removeFail(fail!);
                onComplete(true);
            };
            fail = () =>
            {
                removeOk(ok!);
                removeFail(fail!);
                onComplete(false);
            };
            addOk(ok);
            addFail(fail);
        }

        public bool AdsIsReady(AD_TYPE type)
        {
            if (!_adUnits.TryGetValue(type, out var unit))
                return false;
            // Mirrors PreloadUnit, so readiness is reported for the units that preloading would
            // load; others give false.
            if (_useAllNative)
                return unit is PelgrinAdsInterstitial wrapper && wrapper.IsReady();
            return unit switch
            {
                IAdsRewarded rewarded => rewarded.IsReady(),
                IAppOpenAds appOpen => appOpen.IsReady(),
                IAdsInterstitial inter => inter.IsReady(),
                _ => false,
            };
        }

        /// <summary>Preloads all but the first key, then requests each in order (the first takes the gate, the others queue).</summary>
        public void ShowMultiAd(Action<bool>? onComplete, params AD_TYPE[] keys)
        {
            if (_creativeMode)
            {
                onComplete?.Invoke(true);
                return;
            }
            if (keys == null || keys.Length == 0)
            {
                onComplete?.Invoke(false);
                return;
            }
            // Starts at 1 because ShowAd takes up the first key right away, with its own load.
            for (var i = 1; i < keys.Length; i++)
                if (_adUnits.TryGetValue(keys[i], out var unit))
                    PreloadUnit(unit, null);
            // onComplete goes with each key, so three keys can bring three answers, not one for
            // the set.
            foreach (var key in keys)
                ShowAd(key, onComplete);
        }

        public void StopLoadingAd(AD_TYPE adType)
        {
            // ToList runs the filter now; left lazy, it would read the queue after Clear and keep
            // nothing. The order of the kept entries is unchanged.
            var kept = _pendingAdRequests.Where(e => e.key != adType).ToList();
            _pendingAdRequests.Clear();
            foreach (var entry in kept)
                _pendingAdRequests.Enqueue(entry);
            if (_adUnits.TryGetValue(adType, out var unit))
            {
                // Stops the wrappers' retry after a failed load; a show already in progress is not
                // ended here.
                if (unit is PelgrinAdsInterstitial inter)
                    inter.CancelReloadOnFail();
                else if (unit is PelgrinAdsRewarded rewarded)
                    rewarded.CancelReloadOnFail();
            }
        }

        /// <summary>
        /// The one answer of a show request. A unit that answers false without starting its ad (it
        /// stopped being ready between the gate's test and the posted show) raises no close notice;
        /// when none has come by the next frame the request is ended here as a close would end it:
        /// busy cleared, the gate's pause undone, banners back, the next request run.
        /// </summary>
        private sealed class OneAnswer
        {
            private readonly PelgrinAdsManager _kit;
            private readonly Action<bool>? _onComplete;
            private int _request;
            private bool _answered;

            public OneAnswer(PelgrinAdsManager kit, Action<bool>? onComplete)
            {
                _kit = kit;
                _onComplete = onComplete;
                _request = kit._activeRequest;
            }

            public int Request => _request;

            public void Bind(int request) => _request = request;

            /// <summary>
            /// Answers without ending the request; the callers do that themselves where one was
            /// begun.
            /// </summary>
            public void Fail()
            {
                if (_answered)
                    return;
                _answered = true;
                _onComplete?.Invoke(false);
            }

            public void Unit(bool ok)
            {
                if (_answered)
                    return;
                // Set before the callback runs, so a callback that leads back here cannot produce
                // a second answer.
                _answered = true;
                _onComplete?.Invoke(ok);
                // A true answer leaves the ending to the close notice. If a close has already
                // ended the request, the number check in EndRequest makes this posted call do
                // nothing.
                if (!ok)
                    MainThread.Post(() => _kit.EndRequest(_request));
            }
        }
    }
}
