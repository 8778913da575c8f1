/*
 * Keeps the character's sounds and voxel damage in line with what it stands on. CheckFootfalls
 * finds the voxel below and stores its clips, which the step, jump and landing methods play later
 * through m_AudioSource; without that source they stay silent. Walking and swimming share one
 * progress counter, m_StepCycle, and a sound falls due when it passes m_NextStep. Footfall clips
 * come from soundResolver and are cached per name array.
 */
using Engine;
using Voxels;

namespace Vesk
{
    public abstract partial class CharacterControllerBase
    {
        /// <summary>
        /// Every frame: on a new cell, look up the voxel under the feet, take its sounds and raise its
        /// walk event; while grounded or in water, apply its damage.
        /// </summary>
        public virtual void CheckFootfalls()
        {
            if (env == null) return;
            // A changed number of definitions triggers a new pass over them all, ahead of the
            // lookups below.
            if (_footfallsResolved != env.voxelDefinitionsCount) ResolveFootfalls(env);
            if (isGrounded)
            {
                var p = transform.position;
                int x = (int)p.X, y = (int)p.Y, z = (int)p.Z;
                // The lookup is skipped while the whole-number position stays the same, but
                // repeats until a first voxel has been found.
                if (x != lastPosX || y != lastPosY || z != lastPosZ || voxelUnder == null)
                {
                    lastPosX = x;
                    lastPosY = y;
                    lastPosZ = z;
                    // Half a unit below the floored height is the middle of the cell beneath: a
                    // height of 12.3 samples 11.5.
                    var under = VoxelSpace(new Vector3(p.X, MathF.Floor(p.Y) - 0.5f, p.Z));
                    if (env.GetVoxelIndex(under, out var chunk, out int index))
                    {
                        int type = chunk!.voxels[index].typeIndex;
                        // Sounds and the walk event follow a change of type, not of cell: crossing
                        // ten cells of one type raises the event once.
                        if (type != lastVoxelTypeIndex || voxelUnder == null)
                        {
                            lastVoxelTypeIndex = type;
                            // Type 0 keeps the previous voxel and sounds but is remembered as the
                            // last type, so going from type 5 to 0 and back to 5 raises the walk
                            // event again.
                            if (type != 0)
                            {
                                var vd = env.GetVoxelDefinition(type);
                                voxelUnder = vd;
                                SetFootstepSounds(Clips(vd.footfalls), ResolveClip(vd.jumpSound, CharacterSound.Jump), ResolveClip(vd.landingSound, CharacterSound.Landing));
                                if (vd.triggerWalkEvent) RaiseVoxelWalk(chunk, index);
                            }
                        }
                    }
                }
            }
            if (isGrounded || isInWater) CheckDamage(voxelUnder);
        }

        /// <summary>A harmful voxel hurts the player at most once per its delay.</summary>
        public virtual void CheckDamage(VoxelDefinition? voxelType)
        {
            if (voxelType == null || voxelType.playerDamage == 0) return;
            // One timer serves all voxel types. Damage at time 10 with a delay of 2 blocks further
            // damage from any voxel until time has passed 12.
            if (Time.time <= nextPlayerDamageTime) return;
            nextPlayerDamageTime = Time.time + voxelType.playerDamageDelay;
            player.DamageToPlayer(voxelType.playerDamage);
        }

        public virtual void SetFootstepSounds(AudioClip[] footStepsSounds, AudioClip? jumpSound, AudioClip? landSound)
        {
            // This is the cached array itself, not a copy, and PlayNoRepeat reorders it in place;
            // code using it must not rely on its order.
            footstepSounds = footStepsSounds;
            this.jumpSound = jumpSound;
            this.landSound = landSound;
        }

        /// <summary>
        /// Keys are compared by reference, so equal names in two separate arrays get two entries,
        /// and changing an array's contents does not refresh its clips.
        /// </summary>
        private readonly Dictionary<string[], AudioClip[]> _clipLists = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Number of definitions covered by the last pass; -1 matches no count, so the first check
        /// always resolves.
        /// </summary>
        private int _footfallsResolved = -1;

        /// <summary>Every definition's footfalls, jump and landing at once, as the world starts: a first step on a new block mid-walk looks up nothing.</summary>
        private void ResolveFootfalls(VoxelEnvironment env)
        {
            int count = env.voxelDefinitionsCount;
            _clipLists.EnsureCapacity(count);
            for (int i = 0; i < count; i++)
            {
                if (env.voxelDefinitions[i] is not { } vd) continue;
                // The results are dropped on purpose: Clips fills the cache, while the two
                // ResolveClip calls only matter for what soundResolver does when asked.
                Clips(vd.footfalls);
                ResolveClip(vd.jumpSound, CharacterSound.Jump);
                ResolveClip(vd.landingSound, CharacterSound.Landing);
            }
            _footfallsResolved = count;
        }

        /// <summary>The clips of a definition's footfall names, resolved once per definition list.</summary>
        private AudioClip[] Clips(string[] names)
        {
            if (_clipLists.TryGetValue(names, out var clips)) return clips;
            var list = new List<AudioClip>(names.Length);
            // An empty result is cached as well, so soundResolver has to be set before the first
            // lookup of a name array.
            if (soundResolver != null)
                foreach (var n in names)
                    list.AddRange(soundResolver(n, CharacterSound.Footstep));
            clips = list.ToArray();
            _clipLists[names] = clips;
            return clips;
        }

        public virtual void PlayLandingSound()
        {
            if (isInWater || m_AudioSource == null) return;
            if (landSound != null) m_AudioSource.PlayOneShot(landSound);
            // Brings the next footstep close to the landing, even when there is no landing clip: a
            // counter at 20 puts it at 20.5.
            m_NextStep = m_StepCycle + 0.5f;
        }

        public virtual void PlayJumpSound()
        {
            if (isInWater || isFlying || m_AudioSource == null || jumpSound == null) return;
            m_AudioSource.PlayOneShot(jumpSound);
        }

        public virtual void PlayCancelSound()
        {
            if (m_AudioSource != null && cancelSound != null) m_AudioSource.PlayOneShot(cancelSound);
        }

        public virtual void PlayWaterSplashSound()
        {
            // At most one splash a second; the next swim stroke is then pushed back a full
            // interval so that it does not follow at once.
            if (m_AudioSource == null || Time.time - lastDiveTime < 1f) return;
            lastDiveTime = Time.time;
            m_NextStep = m_StepCycle + swimStrokeInterval;
            if (waterSplash != null) m_AudioSource.PlayOneShot(waterSplash);
        }

        public virtual void PlayCustomSound(AudioClip? sound)
        {
            if (m_AudioSource != null && sound != null) m_AudioSource.PlayOneShot(sound);
        }

        public virtual void ProgressStepCycle(float velocityMagnitude, float speed)
        {
            // Uses the fixed time step, so it belongs in the fixed update. With velocity 4, speed
            // 4, isMoving set and a step of 0.02, each call adds 0.16, and an interval of 5 is
            // passed on the 32nd call.
            if (velocityMagnitude > 0f && isPressingMoveKeys)
                m_StepCycle += (velocityMagnitude + speed * (isMoving ? 1f : runstepLenghten)) * Time.fixedDeltaTime;
            if (m_StepCycle <= m_NextStep) return;
            m_NextStep = m_StepCycle + footStepInterval;
            PlayFootStepAudio();
        }

        public virtual void PlayFootStepAudio()
        {
            // The caller has already moved m_NextStep on, so steps due in the air are dropped
            // rather than played on landing.
            if (!isGrounded) return;
            PlayNoRepeat(footstepSounds);
        }

        public virtual void ProgressSwimCycle(Vector3 velocity, float speed)
        {
            if (velocity != Vector3.Zero && isPressingMoveKeys)
                m_StepCycle += (velocity.Length() + speed) * Time.fixedDeltaTime;
            if (m_StepCycle <= m_NextStep) return;
            m_NextStep = m_StepCycle + swimStrokeInterval;
            // Strokes under water still advance the cycle but make no sound.
            if (!isUnderwater) PlaySwimStrokeAudio();
        }

        public virtual void PlaySwimStrokeAudio() => PlayNoRepeat(swimStrokeSounds);

        /// <summary>
        /// One clip of a list, never the one played last: a random pick from index 1 on, which is
        /// then swapped to the front.
        /// </summary>
        private void PlayNoRepeat(AudioClip[] clips)
        {
            if (m_AudioSource == null || clips.Length == 0) return;
            if (clips.Length == 1)
            {
                m_AudioSource.PlayOneShot(clips[0]);
                return;
            }
            // Index 0 holds the clip played last, so it is left out. From A, B, C a pick of 2
            // plays C and leaves C, B, A, and the next pick is B or A.
            int n = Rand.Range(1, clips.Length);
            var clip = clips[n];
            m_AudioSource.PlayOneShot(clip);
            clips[n] = clips[0];
            clips[0] = clip;
        }
    }
}
