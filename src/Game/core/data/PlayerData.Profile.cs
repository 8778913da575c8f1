/*
 * Creates and edits the player's profile in userInfo. CreateUserData must have run, or a loaded
 * record must hold a profile, before the editing methods are called, since they use userInfo
 * without a null test. Events are raised after the change, so handlers that read the profile see
 * the new value.
 */
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        public void CreateUserData(string name, bool is_male)
        {
            // Builds a whole new profile under a new id; experience and costumes of an earlier
            // profile are not carried over.
            userInfo = new UserInfoData(GameUtils.GenerateUniqueID(7, 11))
            {
                user_name = name,
                gender = is_male ? Gender_type.Male : Gender_type.Female,
                avatar_name = is_male ? GameConstants.AVATAR_MALE_DEFAULT : GameConstants.AVATAR_FEMALE_DEFAULT,
            };
            onUserInfoChange?.Invoke();
        }

        public void UpdateUserGender(bool is_male)
        {
            userInfo!.gender = is_male ? Gender_type.Male : Gender_type.Female;
            // Also replaces an avatar chosen through UpdateUserAvatar with the default of the new
            // gender.
            userInfo.avatar_name = is_male ? GameConstants.AVATAR_MALE_DEFAULT : GameConstants.AVATAR_FEMALE_DEFAULT;
            onUserInfoChange?.Invoke();
        }

        public void UpdateUserName(string name)
        {
            userInfo!.user_name = name;
            onUserInfoChange?.Invoke();
        }

        public void UpdateUserAvatar(string ava)
        {
            userInfo!.avatar_name = ava;
            onUserInfoChange?.Invoke();
        }

        public void UpdateUserExp(long expGain, bool useBonus)
        {
            // The cast drops the fraction: a bonus of 1.25 on 10 points gives 12.
            if (useBonus)
                expGain = (long)(GetBonusReward() * (float)expGain);
            userInfo!.totalExp += expGain;
            onUserInfoChange?.Invoke();
        }

        /// <summary>Only reports the life points; they are not stored in the record.</summary>
        public void UpdateUserHp(int hp) => onUserHPChange?.Invoke(hp);

        /// <summary>
        /// Raises no event, unlike equipping a single piece below.
        /// </summary>
        public void UpdateFashionDefault(Dictionary<Fashion_type, UserFashionData> fashion) => userInfo!.dictFashion = fashion;

        public void UpdateCharacterFashion(string id) => userInfo!.id_character_model = id;

        public void UpdateCharacterFashionEquip(string id, Fashion_type type)
        {
            userInfo!.UpdateEquipFashion(id, type);
            onUserFashionChange?.Invoke(id);
        }
    }
}
