-- The publisher SDK managers, looked up when used: the host binds them as global class tables.
local Sdk = {}

function Sdk.Combine()
    return NBCombineBridgeManager and NBCombineBridgeManager.instance
end

function Sdk.AntiAddiction()
    return NBAntiAddictionManager and NBAntiAddictionManager.instance
end

-- The account of the last SDK login (openId, token, userId, identityAge...), or nil.
function Sdk.LoginInfo()
    local combine = Sdk.Combine()
    return combine and combine.loginInfo
end

return Sdk
