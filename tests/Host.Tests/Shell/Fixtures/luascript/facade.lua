-- A minimal facade: records what the host sends and closes the init panel shortly after start-up.
Facade = {}
local instance = { notifications = {} }
function Facade.Instance() return instance end
function instance:Startup()
  self.started = true
  TimerManager.Instance:AddTimeTask(function()
    self.closedPanel = true
    UserCenter.instance:CloseInitPanel()
  end, 300)
end
function instance:SendNotification(args) table.insert(self.notifications, args[1]) end
