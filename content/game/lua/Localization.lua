-- The game's texts by key in the current language; a key missing there falls back to the
-- default language, then to the key itself. The host reads texts through Localization.GetString.
Localization = {
    DefaultLanguage = "zh-CN",
    Languages = { "zh-CN", "en" },
    current = "zh-CN",
}

local modules = { ["zh-CN"] = "Localization.zh_CN", en = "Localization.en" }
local tables = {}

local function tableOf(language)
    if tables[language] == nil and modules[language] then
        tables[language] = require(modules[language])
    end
    return tables[language]
end

-- Switches the language; false (and no change) for one the game has no texts for.
function Localization.SetLanguage(language)
    if tableOf(language) == nil then
        return false
    end
    Localization.current = language
    return true
end

-- The text of the key; extra arguments fill its %s / %d places.
function Localization.GetString(key, ...)
    local text = tableOf(Localization.current)[key] or tableOf(Localization.DefaultLanguage)[key] or key
    if select("#", ...) > 0 then
        return string.format(text, ...)
    end
    return text
end

-- The next language after the current one, for a switch button.
function Localization.NextLanguage()
    for i, language in ipairs(Localization.Languages) do
        if language == Localization.current then
            return Localization.Languages[i % #Localization.Languages + 1]
        end
    end
    return Localization.DefaultLanguage
end

return Localization
