-- Content update: the game's "default" group (screens, music, effects, skeletons) is downloaded
-- on demand. The host's DownAssetsPanel measures what is still missing, fetches the keys the
-- scripts list one after the other, verified against the signed catalog, and reports progress as
-- notifications; once done, the content is used at once. A run on a data folder that already holds
-- it has nothing to fetch. Run it with: dotnet run --project src/App -- --example content-update
local Example = require("Examples.Example")

local ContentUpdate = {
    name = "content-update",
    screen = "ContentUpdate",
    title = "Content update",
    caption = "What is still to download, fetched with progress, then used",
    -- Labels and keys of the catalog; the first one that needs a bundle brings it.
    ITEMS = { "sounds", "rhythm", "effects", "game/skeletons/hero" },
    REWARD = "game/fx/PaymentBurst",
    percents = 0,
}

function ContentUpdate:Start(find)
    self.need = find("Board/Need", Label)
    self.fill = find("Board/Progress/Fill", Image)
    self.done = find("Board/Done", Label)
    self.reward = find("Board/Reward")
    self.items = {}
    for i, key in ipairs(self.ITEMS) do
        self.items[i] = find("Board/Item" .. i, Label)
        self.items[i].Text = key
    end
    self.need.Text = "Press Download to update the game"
    find("Side/DownloadButton/Label", Label).Text = "Download"
    find("Side/DownloadButton", Button).OnClick:AddListener(function() self:Download() end)
    self.pauseLabel = find("Side/PauseButton/Label", Label)
    self.pauseLabel.Text = "Pause"
    find("Side/PauseButton", Button).OnClick:AddListener(function() self:Pause() end)
end

-- The panel starts measuring when it is enabled: list the keys first.
function ContentUpdate:Download()
    if self.panel ~= nil then
        return
    end
    for _, key in ipairs(self.ITEMS) do
        UserCenter.instance:AddPreLoadAsset(key)
    end
    self.need.Text = "Checking what is missing..."
    self.panel = self.view:AddComponent(DownAssetsPanel)
end

function ContentUpdate:Pause()
    if self.panel ~= nil then
        self.panel:PauseDown()
        self.pauseLabel.Text = self.panel.isPause and "Resume" or "Pause"
    end
end

-- Progress of the whole update: a fraction, and megabytes done and in all.
ContentUpdate["CMD_DOWN_ASSETS_PERCENT"] = function(self, fraction, done, total)
    self.percents = self.percents + 1
    self.fill.FillAmount = fraction
    self.need.Text = string.format("Downloading %.2f of %.2f MB", done, total)
    for i = 1, self.panel.loadIdx do
        self.items[i].Text = self.ITEMS[i] .. " · fetched"
    end
end

ContentUpdate["CMD_DOWN_ASSETS_COMPLETE"] = function(self)
    self.complete = true
    self.fill.FillAmount = 1
    local megabytes = self.panel.maxSize / 1000000
    self.need.Text = megabytes > 0 and string.format("Downloaded %.2f MB", megabytes) or "Everything is up to date"
    for i, key in ipairs(self.ITEMS) do
        self.items[i].Text = key .. " · ready"
    end
    self.done.Text = "Ready: the downloaded content plays at once"
    Example.Log(string.format("update complete, %d bytes", self.panel.maxSize))
    -- Straight from the cache: the shop's burst of stars, and a fanfare.
    GameNimboProxy.LoadGameObject(self.REWARD, function(template)
        if template ~= nil then
            self.burst = GameNimboProxy.CreateContentItem(template, self.reward.Transform)
        end
    end, true, AssetLevel.Wait)
    AudioManager.instance:SoundEffectPlay("ui_result")
end

-- What --bot does: a download of every listed key whose progress reaches the whole, then the reward.
ContentUpdate.tour = {
    { 300, "download started", function(self)
        self:Download()
        return self.panel ~= nil
    end },
    { 3000, "update complete", function(self)
        -- Nothing to fetch on a data folder that holds it all already.
        return self.complete and self.panel.curSize >= self.panel.maxSize and (self.panel.maxSize == 0 or self.percents > 0)
    end },
    { 500, "downloaded content used", function(self) return self.burst ~= nil and IsAlive(self.burst) end },
}

return Example.Run(ContentUpdate)
