using System.Collections;
using Engine;
using Vesk;

namespace Quarn.VehicleController.Audio
{
    public sealed partial class VehicleAudio
    {
        /// <summary>
        /// The engine was switched. On: the start clip, and once it has played the engine runs and
        /// its loop starts (at once without a start clip). Off: the loop stops, the engine stops and
        /// a pending start is cancelled, so an empty vehicle never starts running later.
        /// </summary>
        public void PlayEngine(bool on)
        {
            var body = _vehicleBehaviour;
            if (on)
            {
                CancelPendingStart();
                if (_audioSources.ContainsKey(AudioType.EngineStart))
                {
                    _waitForSeconds = GetClip(AudioType.EngineStart)?.length ?? 0f;
                    PlayClip(AudioType.EngineStart);
                    _startRoutine = StartRoutine(RunAfterStartClip());
                    return;
                }
                PlayClip(AudioType.EngineRunning);
                body?.ApplyEngineState(true);
                return;
            }
            CancelPendingStart();
            StopClip(AudioType.EngineRunning);
            body?.ApplyEngineState(false);
            if (_audioSources.ContainsKey(AudioType.EngineStart))
            {
                StopClip(AudioType.EngineStart);
                PlayClip(AudioType.EngineOff);
            }
        }

        private IEnumerator RunAfterStartClip()
        {
            yield return WaitSeconds.For(_waitForSeconds);
            _startRoutine = null;
            _vehicleBehaviour?.ApplyEngineState(true);
            PlayClip(AudioType.EngineRunning);
        }

        private void CancelPendingStart()
        {
            if (_startRoutine == null) return;
            StopRoutine(_startRoutine);
            _startRoutine = null;
        }

        /// <summary>A start is waiting for its clip to end.</summary>
        public bool StartPending => _startRoutine != null;

        protected override void Update()
        {
            var body = _vehicleBehaviour;
            if (body == null) return;
            float effects = EffectsVolume;
            foreach (var pair in _volumes)
                if (pair.Key != null) pair.Key.volume = pair.Value * effects;

            if (body.EngineRunning && _audioSources.TryGetValue(AudioType.EngineRunning, out var running))
                running.pitch = EnginePitch(body, Time.deltaTime);

            if (_audioSources.TryGetValue(AudioType.Drift, out var drift))
            {
                _shouldPlayDriftSfx = IsDrifting();
                if (_shouldPlayDriftSfx && !drift.isPlaying) drift.Play();
                else if (!_shouldPlayDriftSfx && drift.isPlaying) drift.Stop();
            }
        }

        /// <summary>Base pitch, plus the speed as a share of the top speed, plus a boost in the air.</summary>
        public float EnginePitch(VehicleBehaviour body, float frameTime)
        {
            var boost = body.OnGround ? 0f : 3f * Mathx.Clamp01(50f * frameTime);
            var top = body.MaxSpeed > 0f ? body.MaxSpeed : 1f;
            return boost + body.CurrentSpeed / top + _defaultPitch;
        }

        /// <summary>On the ground, fast enough, and sliding past the drift angle.</summary>
        public bool IsDrifting()
        {
            var body = _vehicleBehaviour;
            if (body == null || !body.OnGround || body.rb == null) return false;
            if (!(body.GetVehicleVelocitySqrMagnitude() > body.MaxSpeed / driftSettings.skidSpeedThreshold)) return false;
            var v = body.rb.velocity;
            var f = body.transform.forward;
            var angle = v == Vector3.Zero || f == Vector3.Zero ? 0f : Vec3.Angle(v, f);
            return angle > driftSettings.skidAngleThreshold;
        }

        /// <summary>A contact: silent below 15 or when glancing off a slope; a tagged object's own sound, else the crash.</summary>
        public void PlayClipOnCollision(Collision contact)
        {
            var v = contact.relativeVelocity;
            if (v.Length() < CollisionSpeed) return;
            var n = contact.contactCount > 0 ? contact.GetContact(0).normal : contact.normal;
            var d = Vector3.Dot(n, v);
            if (d >= -GlancingDot && d <= GlancingDot && Vector3.Dot(n, Vector3.UnitY) != 0f) return;
            var tag = contact.gameObject.GetComponent<AudioTag>();
            if (tag != null)
            {
                if (_customAudioSources.ContainsKey(tag.ID))
                {
                    PlayClip(tag.ID);
                    return;
                }
                Warn("Audio clip with ID " + tag.ID + " has not been added to VehicleAudio");
            }
            PlayClip(AudioType.Collision);
        }

        public void PlayClip(AudioType type)
        {
            if (!_audioSources.TryGetValue(type, out var source))
            {
                Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Attempted to play vehicle audio of type {0}, no clip found.", type));
                return;
            }
            if (EffectsVolume <= 0f) return;
            source.Play();
        }

        public void PlayClip(string id)
        {
            if (!_customAudioSources.TryGetValue(id, out var source))
            {
                Warn("Attempted to play vehicle audio of type " + id + ", no clip found.");
                return;
            }
            if (EffectsVolume <= 0f) return;
            source.Play();
        }

        public void StopClip(AudioType type)
        {
            if (_audioSources.TryGetValue(type, out var source)) source.Stop();
        }

        /// <summary>The clip of the first entry of a type; none (with a warning) when the type has no entry.</summary>
        public AudioClip? GetClip(AudioType type)
        {
            foreach (var entry in audioData)
                if (entry != null && entry.audioType == type) return entry.audioClip;
            Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Audio clip for {0} not found in list of Audio Data, please make sure it's assigned.", type));
            return null;
        }

        /// <summary>The warnings carry the vehicle's object name.</summary>
        private void Warn(string text) => Log.Warning(text + " (" + name + ")", this);
    }
}
