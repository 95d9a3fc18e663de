-- The player's account: the publisher SDK login, then the login to the game server with the
-- SDK's token, which also installs the server's packet key.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")
local Messages = require("Game.Net.Messages")
local Codec = require("Game.Net.Codec")
local Sdk = require("Game.Sdk")

local AccountProxy = Class(Proxy)
AccountProxy.NAME = "AccountProxy"

function AccountProxy:Ctor()
    Proxy.Ctor(self, AccountProxy.NAME)
    self.openId = nil
    self.token = nil
    self.age = nil
    self.accountId = nil
    self.server = nil
end

function AccountProxy:ListNotificationInterests()
    return { N.SDK_LOGIN_SUCCESS, N.SDK_LOGOUT_SUCCESS, N.SERVER_CONNECTED, N.SERVER_DISCONNECTED }
end

function AccountProxy:OnRegister()
    self.net = self.facade:RetrieveProxy("NetProxy")
    self.net:On(Messages.Login.module, Messages.Login.login, function(buffer) self:OnLoginReply(buffer) end)
end

function AccountProxy:IsInGame()
    return self.accountId ~= nil
end

function AccountProxy:Login()
    Sdk.Combine():DoLogin()
end

function AccountProxy:SwitchAccount()
    Sdk.Combine():DoSwitchAccount()
end

function AccountProxy:Logout()
    self:Disconnect()
    Sdk.Combine():DoLogout()
end

-- The account the SDK answered with; also how a tool signs in without the SDK.
function AccountProxy:UseAccount(openId, token, age)
    self.openId, self.token, self.age = openId, token, age
end

-- Connects to the server and logs in once the connection stands.
function AccountProxy:LoginToServer(server)
    self.server = server
    self.accountId = nil
    self.net:Connect(server.host, server.port)
end

function AccountProxy:Disconnect()
    self.accountId = nil
    self.net:Disconnect()
end

function AccountProxy:HandleNotification(name)
    if name == N.SDK_LOGIN_SUCCESS then
        local info = Sdk.LoginInfo()
        if info then
            self:UseAccount(info.openId, info.token, tonumber(info.identityAge))
        end
    elseif name == N.SDK_LOGOUT_SUCCESS then
        self:Disconnect()
        self:UseAccount(nil, nil, nil)
    elseif name == N.SERVER_CONNECTED and self.server and self.token then
        self.net:Send(Messages.Login.module, Messages.Login.login, function(w) Codec.WriteString(w, self.token) end)
    elseif name == N.SERVER_DISCONNECTED then
        self.accountId = nil
    end
end

function AccountProxy:OnLoginReply(buffer)
    local result = buffer:ReadInt32()
    local accountId = Codec.ReadString(buffer)
    local keyIndex = buffer:ReadByte()
    local key = Codec.ReadString(buffer)
    if result == Messages.Result.Ok then
        Utils.SetServerCode(keyIndex, key)
        self.accountId = accountId
    end
    self:SendNotification(N.GAME_LOGIN_RESULT, result, accountId)
end

return AccountProxy
