using QuenbySDK.Data;

namespace QuenbySDK;

public partial class QBLoginEvent
{
    // The signed-in user as the global state holds it now; the message data is not read.
    static LoginData NewLoginData(object? _)
    {
        var state = mStaticThings.I!;
        return new LoginData
        {
            vr_user_id = state.mAvatarID,
            vr_user_name = state.mNickName,
            vr_user_nickname = state.mNickName,
            vr_user_sex = state.msex,
            vr_user_phone = state.userPhone,
            vr_user_country = state.userCountry,
        };
    }
}
