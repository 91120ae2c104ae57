-- The game's own texts in Chinese and English; the player's language choice picks one.
local State = require("game.State")

local texts = {
    title = { zh = "雨巷来信", en = "Letters from the Rain Lane" },
    subtitle = { zh = "一个关于雨和旧信的短故事", en = "A short story about rain and an old letter" },
    greeting = { zh = "欢迎回来，%s", en = "Welcome back, %s" },
    greeting_new = { zh = "你好，陌生人", en = "Hello, stranger" },
    coins = { zh = "金币 %d", en = "Coins %d" },
    version = { zh = "资源版本 %s", en = "Assets %s" },
    start = { zh = "开始故事", en = "Start the story" },
    chapters = { zh = "章节", en = "Chapters" },
    name = { zh = "你的名字", en = "Your name" },
    ad = { zh = "看视频得 20 金币", en = "Watch a video: 20 coins" },
    ad_loading = { zh = "视频加载中……", en = "Loading the video..." },
    ad_failed = { zh = "暂时没有视频，稍后再试", en = "No video right now, try later" },
    ad_reward = { zh = "获得 20 金币！", en = "You got 20 coins!" },
    lang = { zh = "English", en = "中文" },
    back = { zh = "返回", en = "Back" },
    continue = { zh = "继续", en = "Continue" },
    the_end = { zh = "（本章完）", en = "(End of the chapter)" },
    endings = { zh = "已达成结局 %d 个", en = "Endings reached: %d" },
    chapter_list = { zh = "章节列表", en = "Chapters" },
    server_time = { zh = "服务器时间 %s", en = "Server time %s" },
    server_time_wait = { zh = "正在获取服务器时间……", en = "Asking the server for the time..." },
    server_time_failed = { zh = "无法获取服务器时间", en = "The server time is not available" },
    chapter_done = { zh = "已读", en = "Read" },
    chapter_new = { zh = "可阅读", en = "Open" },
    chapter_locked = { zh = "敬请期待", en = "Coming soon" },
    chapter_soon = { zh = "第 %d 章", en = "Chapter %d" },
    name_prompt = { zh = "旧信上该写谁的名字？", en = "Whose name is on the old letter?" },
    name_placeholder = { zh = "输入名字", en = "Type a name" },
    name_confirm = { zh = "就是这个名字", en = "That's the name" },
    name_empty = { zh = "名字不能是空的", en = "The name cannot be empty" },
    name_rejected = { zh = "这个名字不太合适：%s", en = "That name won't do: %s" },
    name_accepted = { zh = "好的，%s。", en = "All right, %s." },
    default_name = { zh = "旅人", en = "Traveller" },
    force_update = { zh = "新版本 %s 已发布，\n请前往应用商店更新后继续。", en = "Version %s is out.\nUpdate the game from the store to go on." },
    force_update_button = { zh = "前往更新", en = "Update" },
}

local Lang = {}

-- The text under the key in the player's language, with any format arguments filled in.
function Lang.Get(key, ...)
    local entry = texts[key]
    if entry == nil then
        error("no text called " .. tostring(key))
    end
    local text = entry[State.Lang()] or entry.zh
    if select("#", ...) > 0 then
        return string.format(text, ...)
    end
    return text
end

-- A pair of texts written in place (chapter titles and the like).
function Lang.Pick(pair)
    return pair[State.Lang()] or pair.zh
end

return Lang
