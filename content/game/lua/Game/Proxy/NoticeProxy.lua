-- The public notice, fetched through the host, which signs the request.
local Class = require("Game.Core.Class")
local Proxy = require("Game.Core.Proxy")
local N = require("Game.Notifications")

local NoticeProxy = Class(Proxy)
NoticeProxy.NAME = "NoticeProxy"

function NoticeProxy:Ctor()
    Proxy.Ctor(self, NoticeProxy.NAME)
    self.text = nil
    self.fetching = false
end

function NoticeProxy:ListNotificationInterests()
    return { N.SDK_NOTICE_RETURN }
end

function NoticeProxy:Fetch()
    if self.fetching then
        return
    end
    self.fetching = true
    UserCenter.instance:TryGetNoticeInfo()
end

-- The host sends no text when the notice could not be fetched.
function NoticeProxy:HandleNotification(name, text)
    self.fetching = false
    if text ~= nil and text ~= "" then
        self.text = text
    end
    self:SendNotification(N.NOTICE_READY, text ~= nil and text ~= "", self.text)
end

return NoticeProxy
