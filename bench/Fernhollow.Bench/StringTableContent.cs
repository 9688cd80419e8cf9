/*
 * Holds the text entries as one array in code and turns them into two strings: XML for the game's
 * bundle and a Markdown table for people to read. ToXml and ToMarkdown both walk Texts from first
 * to last, so both outputs list the same ids in the same order. They differ in how they guard the
 * texts: Escape protects the XML attributes, Cell the table cells. Nothing here touches a file or
 * changes state, so the two methods can be called in either order, and repeated calls give equal
 * strings.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace Fernhollow.Bench;

/// <summary>
/// The game's string table "i18nAppStrings": every text id with where it shows and its text in simplified
/// Chinese, traditional Chinese and English. <see cref="ContentTables"/> writes it to the bundle and to
/// docs/text-ids.md. Texts that the callers extend keep a trailing space or colon where the caller appends a value.
/// </summary>
public static class StringTableContent
{
    /// <summary>
    /// One entry of the table. The four strings are positional and share a type, so the compiler
    /// accepts two languages in swapped places: keep the order where, simplified, traditional,
    /// English. Where is a note for the reader and goes into the Markdown only, while the other
    /// four values go into both outputs. Write the texts raw, without XML entities or Markdown
    /// escapes, because the two writers add those themselves.
    /// </summary>
    public sealed record Text(int Id, string Where, string Zh, string ZhTw, string English);

    /// <summary>
    /// The array order is the output order. No code here sorts the entries or compares their ids,
    /// so keep each id unique and put a new entry at its place in the rising sequence; gaps are
    /// fine. Texts placed after a value start with a space: 4002, the number 5 and 4013 join to
    /// "Spin the lucky wheel 5 times". Such spaces are part of the text and must survive an edit in
    /// all three languages, as must the {0} in 14701, which both writers copy unchanged.
    /// </summary>
    public static readonly Text[] Texts =
    [
        new(85, "Toast and one-button dialog: a server call failed (network error)", "网络连接失败，请检查网络后重试", "網路連線失敗，請檢查網路後再試一次", "Network error. Please check your connection and try again."),
        new(86, "Toast: reading the save file failed (the record name follows after a colon)", "读取存档失败", "讀取存檔失敗", "Could not read your saved game"),
        new(87, "Toast: updating the save file failed", "保存进度失败", "儲存進度失敗", "Could not save your progress"),
        new(88, "Toast: deleting from the save file failed", "删除存档数据失败", "刪除存檔資料失敗", "Could not delete saved data"),
        new(89, "Toast: writing a new save record failed", "写入存档失败", "寫入存檔失敗", "Could not write your saved game"),
        new(90, "Toast: clearing a save table failed", "清除存档数据失败", "清除存檔資料失敗", "Could not clear saved data"),
        new(91, "Toast: creating a save table failed", "创建存档失败", "建立存檔失敗", "Could not create your saved game"),
        new(92, "Toast: a rewarded ad was asked for but none is available", "暂时没有可观看的广告，请稍后再试", "目前沒有可觀看的廣告，請稍後再試", "No ad is available right now. Please try again later."),
        new(93, "Unit after a number of minutes (the statistics' offline-earnings duration, a sunshine prize's amount)", " 分钟", " 分鐘", " min"),
        new(94, "Toast: the server no longer takes this game's login, so progress is only kept on this computer", "服务器不再接受本游戏的登录，进度暂时只保存在本机", "伺服器不再接受本遊戲的登入，進度暫時只儲存在本機", "The server no longer accepts this game's login: your progress is only kept on this computer for now."),
        new(95, "Start screen and toast: the save folder cannot be written, so nothing of this game is kept", "存档文件夹无法写入，本次游戏的进度不会被保存", "存檔資料夾無法寫入，本次遊戲的進度不會被儲存", "Your save folder cannot be written: progress in this game will not be kept."),
        new(96, "Start screen: the game's built-in server could not start", "游戏内置的服务器无法启动", "遊戲內建的伺服器無法啟動", "The game's built-in server could not start."),
        new(100, "Tutorial: hire the first worker", "点击这里雇佣工人，他们会帮你盖房子！", "點這裡僱用工人，他們會幫你蓋房子！", "Tap here to hire a worker. Workers build your houses!"),
        new(101, "Tutorial: tap the ground to speed the workers up", "点击地面，让工人们跑得更快！", "點一下地面，讓工人跑得更快！", "Tap the ground to make your workers run faster!"),
        new(102, "Tutorial: tap the finished house to open its upgrade panel", "点击建好的房子，为它升级", "點一下蓋好的房子，幫它升級", "Tap your finished house to upgrade it."),
        new(103, "Tutorial: buy the second house through its price sign", "点击空地上的价格牌，买下新房子", "點一下空地上的價格牌，買下新房子", "Tap the price sign on the empty lot to buy a new house."),
        new(104, "Tutorial: open the worker upgrades", "升级工人，让他们更强、更快", "升級工人，讓他們更強、更快", "Upgrade your workers to make them stronger and faster."),
        new(105, "Tutorial: open the upgrade list", "打开升级列表，看看有哪些加成可以购买", "打開升級清單，看看有哪些加成可以購買", "Open the upgrade list to see which boosts you can buy."),
        new(106, "Tutorial: buy automatic income for the first house (stays shown)", "购买自动收益，房子就会自动为你赚钱", "購買自動收益，房子就會自動幫你賺錢", "Buy automatic income and the house earns money on its own."),
        new(107, "Tutorial: open the map selection", "点击这里，前往新的地图", "點這裡前往新的地圖", "Tap here to travel to a new map."),
        new(108, "Tutorial: unlock the Seaside map with tickets", "用车票解锁海滨地图", "用車票解鎖海濱地圖", "Use your tickets to unlock the Seaside map."),
        new(109, "Tutorial: travel to another map", "点击地图即可前往", "點一下地圖就能前往", "Tap a map to travel there."),
        new(110, "Map selection: label of the map being played", "当前所在", "目前所在", "You are here"),
        new(1100, "Top bar: lucky wheel button", "幸运转盘", "幸運轉盤", "Lucky Wheel"),
        new(1101, "Top bar: shop button; shop title", "商店", "商店", "Shop"),
        new(1102, "Shop: a diamond offer costs more diamonds than the account holds", "钻石不足，无法购买", "鑽石不足，無法購買", "Not enough diamonds for this offer."),
        new(1104, "Top bar: account button", "账号", "帳號", "Account"),
        new(1105, "Top bar: treasure box button", "宝箱", "寶箱", "Treasure"),
        new(1106, "Top bar: advanced functions button", "高级功能", "進階功能", "Advanced"),
        new(1200, "Bottom bar: worker capacity button", "工人容量", "工人容量", "Capacity"),
        new(1201, "Bottom bar: hire button", "雇佣", "僱用", "Hire"),
        new(1202, "Bottom bar: hiring speed button", "雇佣速度", "僱用速度", "Hiring Speed"),
        new(1203, "Bottom bar: worker upgrades button", "工人", "工人", "Workers"),
        new(1204, "Bottom bar: upgrade list button", "升级", "升級", "Upgrades"),
        new(1205, "Bottom bar: map button", "地图", "地圖", "Maps"),
        new(1206, "Bottom bar: hire button once hiring is automatic (green)", "自动雇佣中", "自動僱用中", "Auto-hiring"),
        new(1400, "Ad-count panel: claim button", "领取", "領取", "Claim"),
        new(1401, "Ad-count panel: today's ad views (the count \"3/5\" follows)", "今日观看广告：", "今日觀看廣告：", "Ads watched today: "),
        new(1500, "Treasure box: collect button", "收下", "收下", "Collect"),
        new(1600, "Lucky wheel: after the amount of an income prize (minutes of the map's income)", " 分钟收益", " 分鐘收益", " min income"),
        new(1700, "Worker upgrade panel: title", "工人升级", "工人升級", "Worker Upgrades"),
        new(1701, "Worker upgrade panel: automatic hiring row", "自动雇佣", "自動僱用", "Auto Hire"),
        new(1702, "Worker upgrade panel: walking speed row", "移动速度", "移動速度", "Walking Speed"),
        new(1703, "Worker upgrade panel: worker power row", "工人力量", "工人力量", "Worker Power"),
        new(1704, "Worker upgrade panel: super worker chance row", "超级工人几率", "超級工人機率", "Super Worker Chance"),
        new(1705, "Worker upgrade panel: skin choice heading", "选择工人造型", "選擇工人造型", "Choose your workers' look"),
        new(1707, "Worker upgrade panel: skin A", "工头", "工頭", "Foreman"),
        new(1708, "Worker upgrade panel: skin B", "木匠", "木匠", "Carpenter"),
        new(1709, "Worker upgrade panel: skin C", "泥瓦匠", "泥水師傅", "Bricklayer"),
        new(1710, "Worker upgrade panel: skin D", "油漆工", "油漆師傅", "Painter"),
        new(1711, "Worker upgrade panel: skin E", "电工", "水電師傅", "Electrician"),
        new(1712, "Worker upgrade panel: skin F", "园丁", "園丁", "Gardener"),
        new(1713, "Worker upgrade panel: skin G", "建筑师", "建築師", "Architect"),
        new(1714, "Worker upgrade panel: skin H", "大力士", "大力士", "Strongman"),
        new(1715, "Worker upgrade panel: random skin", "随机", "隨機", "Random"),
        new(1716, "Worker upgrade panel: automatic hiring already owned", "已开启", "已開啟", "Active"),
        new(2100, "House level panel: title", "房屋升级", "房屋升級", "Upgrade House"),
        new(2101, "House level panel: house label (\"1-A3\" follows)", "房屋 ", "房屋 ", "House "),
        new(2102, "House level panel: speed label (the multiple follows)", "速度 ×", "速度 ×", "Speed ×"),
        new(2103, "House level panel: income label (\"$1.2K/S\" follows)", "收益：", "收益：", "Income: "),
        new(2104, "House level panel: interval label (\"2.00s\" follows)", "间隔：", "間隔：", "Interval: "),
        new(2105, "House level panel: buy one level", "升级", "升級", "Upgrade"),
        new(2106, "House level panel: free levels by ad", "免费升级", "免費升級", "Free Upgrade"),
        new(2107, "House level panel: ten levels for watching an ad", "看广告 +10级", "看廣告 +10級", "Ad: +10 Levels"),
        new(2200, "Build reward panel: title", "恭喜完工！", "恭喜完工！", "House Complete!"),
        new(2201, "Build reward panel: explanation", "新房子为你带来了奖励，看广告可获得三倍金币", "新房子帶來了獎勵，看廣告可以領三倍金幣", "Your new house brings a reward. Watch an ad to triple the coins."),
        new(2202, "Build reward panel: triple-reward button", "三倍领取", "三倍領取", "Triple It"),
        new(2300, "Offline earnings: title", "离线收益", "離線收益", "Welcome Back!"),
        new(2301, "Offline earnings: before the time away", "你离开了 ", "你離開了 ", "You were away for "),
        new(2302, "Offline earnings: after the line break", "工人们在此期间为你赚到了：", "這段時間工人幫你賺到了：", "Your workers earned meanwhile:"),
        new(2303, "Offline earnings: double buttons", "双倍领取", "雙倍領取", "Double It"),
        new(2400, "Settings: title", "设置", "設定", "Settings"),
        new(2401, "Settings: version label (the version follows)", "版本：", "版本：", "Version: "),
        new(2402, "Settings: language label", "语言", "語言", "Language"),
        new(2403, "Settings: rate-the-game button", "给我们评分", "幫我們評分", "Rate Us"),
        new(2404, "Settings: privacy policy link", "隐私政策", "隱私權政策", "Privacy Policy"),
        new(2405, "Settings: sound effects switch", "音效", "音效", "Sound"),
        new(2406, "Settings: music switch", "音乐", "音樂", "Music"),
        new(2407, "Settings: vibration switch", "震动", "震動", "Vibration"),
        new(2500, "Statistics: title", "统计", "統計", "Statistics"),
        new(2501, "Statistics: total income per second", "总收益", "總收益", "Total income"),
        new(2502, "Statistics: the highest-level house (\"(1-A3)\" follows)", "最高等级房屋", "最高等級房屋", "Top house"),
        new(2503, "Statistics: global income multiple", "全局收益倍数", "全域收益倍數", "Global income multiple"),
        new(2504, "Statistics: offline earnings", "离线收益", "離線收益", "Offline earnings"),
        new(2505, "Statistics: offline earnings multiple", "离线收益倍数", "離線收益倍數", "Offline multiple"),
        new(2506, "Statistics: offline earnings time limit", "离线收益时长上限", "離線收益時數上限", "Offline time limit"),
        new(2600, "Sunshine prize: title", "阳光奖励", "陽光獎勵", "Sunshine Prize"),
        new(2601, "Sunshine prize: what an income prize gives", "阳光洒满小镇！领取一笔额外收益吧。", "陽光灑滿小鎮！領取一筆額外收益吧。", "Sunshine over the town! Collect some extra income."),
        new(2602, "Sunshine prize: what a discount prize gives", "阳光正好！一段时间内升级房屋更便宜。", "陽光正好！一段時間內升級房屋更便宜。", "Sunny days! Building upgrades cost less for a while."),
        new(2603, "Sunshine prize: claim buttons (by ad, by diamonds)", "领取", "領取", "Claim"),
        new(2701, "Super worker call: explanation", "召唤超级工人，一次就能完成房子三成的工程！", "召喚超級工人，一次就能完成房子三成的工程！", "Call the super worker: one visit builds 30% of a house!"),
        new(2702, "Super worker call: power label", "建造力：30%", "建造力：30%", "Power: 30%"),
        new(2703, "Super worker call: call button", "召唤", "召喚", "Call"),
        new(2800, "Upgrade list: title", "升级列表", "升級清單", "Upgrades"),
        new(2900, "Toast: default text before any other", "提示", "提示", "Tip"),
        new(3000, "Map selection: unlock button of a locked map", "解锁", "解鎖", "Unlock"),
        new(3100, "Screen-edge pointer to a plot: go there", "前往", "前往", "Go"),
        new(3101, "Screen-edge pointer to a plot (the plot letter follows)", "小区 ", "社區 ", "Plot "),
        new(3200, "Plot unlock bubble: title (the plot follows)", "解锁小区 ", "解鎖社區 ", "Unlock Plot "),
        new(3201, "Plot unlock bubble: before the plot that must be finished", "建完小区 ", "蓋完社區 ", "Finish every house in plot "),
        new(3202, "Plot unlock bubble: after the plot that must be finished", " 的所有房屋后即可解锁", " 的所有房子後就能解鎖", " to unlock this plot"),
        new(3300, "Ad level-up bubble: explanation", "看广告直接升到50级", "看廣告直接升到50級", "Watch an ad to jump to level 50"),
        new(3301, "Ad level-up bubble: button", "升级", "升級", "Upgrade"),
        new(3400, "Boost offer: double worker power for an ad", "看广告 工人力量翻倍", "看廣告 工人力量加倍", "Watch an ad: 2x worker power"),
        new(3500, "Boost offer: double worker speed for an ad", "看广告 工人速度翻倍", "看廣告 工人速度加倍", "Watch an ad: 2x worker speed"),
        new(3600, "Boost offer: double yield for an ad", "看广告 收益翻倍", "看廣告 收益加倍", "Watch an ad: 2x income"),
        new(3700, "Upgrade list: house item title (\"1-A1\" follows)", "房屋 ", "房屋 ", "House "),
        new(3701, "Upgrade list: plot A item title", "小区A", "社區A", "Plot A"),
        new(3702, "Upgrade list: plot B item title", "小区B", "社區B", "Plot B"),
        new(3703, "Upgrade list: plot C item title", "小区C", "社區C", "Plot C"),
        new(3704, "Upgrade list: plot D item title", "小区D", "社區D", "Plot D"),
        new(3705, "Upgrade list: income multiple item (the multiple follows)", "收益 ×", "收益 ×", "Income ×"),
        new(3706, "Upgrade list: production speed item (the multiple follows)", "生产速度 ×", "生產速度 ×", "Production speed ×"),
        new(3707, "Upgrade list: automatic income item", "自动收取收益", "自動收取收益", "Collects income automatically"),
        new(3800, "Account page: title", "账号", "帳號", "Account"),
        new(3801, "Account page: sign-in button", "使用 Google 登录", "使用 Google 登入", "Sign in with Google"),
        new(3802, "Account page: player name line (the name follows)", "玩家：", "玩家：", "Player: "),
        new(3803, "Account page: button that takes a game link from the clipboard", "粘贴链接", "貼上連結", "Paste link"),
        new(3804, "Toast: a link that the game cannot use (pasted, handed over or started with)", "这个链接无法使用", "這個連結無法使用", "This link cannot be used by the game."),
        new(3805, "Web binding question: title", "绑定网页账号", "綁定網頁帳號", "Bind web account"),
        new(3806, "Web binding question: text (the web account follows on its own line)", "要把这个游戏账号绑定到下面的网页账号吗？", "要將這個遊戲帳號綁定到下方的網頁帳號嗎？", "Bind this game account to the web account below?"),
        new(3807, "Web binding question: button that binds", "绑定", "綁定", "Bind"),
        new(3808, "Web binding question: button that declines", "取消", "取消", "Cancel"),
        new(3900, "Rating prompt: title", "喜欢这个游戏吗？", "喜歡這款遊戲嗎？", "Enjoying the game?"),
        new(3901, "Rating prompt: text", "给我们一个五星好评吧，这对我们很重要！", "給我們五顆星好評吧，這對我們很重要！", "Give us five stars, it means a lot to us!"),
        new(3902, "Rating prompt: button", "去评分", "去評分", "Rate Now"),
        new(4000, "Advanced functions: title of the requirement list", "激活高级功能", "啟用進階功能", "Activate Advanced Features"),
        new(4001, "Advanced functions: requirement, sign in", "登录账号", "登入帳號", "Sign in to your account"),
        new(4002, "Advanced functions: requirement, wheel spins (the number follows)", "转动幸运转盘 ", "轉動幸運轉盤 ", "Spin the lucky wheel "),
        new(4003, "Advanced functions: requirement, houses built (the number follows)", "建造 ", "蓋好 ", "Build "),
        new(4004, "Advanced functions: activation button", "激活", "啟用", "Activate"),
        new(4005, "Advanced functions: activation succeeded, title", "激活成功", "啟用成功", "Activated!"),
        new(4006, "Advanced functions: activation succeeded, text", "高级功能已开启", "進階功能已開啟", "Advanced features are on"),
        new(4007, "Advanced functions: binding refused, title", "绑定失败", "綁定失敗", "Linking Failed"),
        new(4008, "Advanced functions: this game account is linked elsewhere (the web id follows)", "此游戏账号已绑定网页账号 ", "這個遊戲帳號已綁定網頁帳號 ", "This game account is already linked to a web account "),
        new(4009, "Advanced functions: this game account is linked elsewhere, second line", "无法再绑定其他账号", "無法再綁定其他帳號", "and cannot be linked to another one."),
        new(4010, "Advanced functions: the web account is linked elsewhere (the game id follows)", "此网页账号已绑定游戏账号 ", "這個網頁帳號已綁定遊戲帳號 ", "This web account is already linked to game account "),
        new(4011, "Advanced functions: the web account is linked elsewhere, second line", "请使用该账号登录", "請使用該帳號登入", "please sign in with that account."),
        new(4012, "Advanced functions: requirement row button", "前往", "前往", "Go"),
        new(4013, "Advanced functions: after the number of wheel spins", " 次", " 次", " times"),
        new(4014, "Advanced functions: after the number of houses", " 栋房屋", " 棟房子", " houses"),
        new(5000, "Top bar: tasks button; task panel title", "任务", "任務", "Tasks"),
        new(5001, "Task panel: daily tab", "每日任务", "每日任務", "Daily"),
        new(5002, "Task panel: achievements tab", "成就", "成就", "Achievements"),
        new(5003, "Task panel: claim button of a row", "领取", "領取", "Claim"),
        new(5004, "Task panel: no tasks", "暂时没有任务", "目前沒有任務", "No tasks right now"),
        new(6000, "Map selection: title", "选择地图", "選擇地圖", "Choose a Map"),
        new(6001, "Map selection: travel to an open map", "前往", "前往", "Go"),
        new(6002, "Map selection: name of the InLand map", "内陆小镇", "內陸小鎮", "Inland Town"),
        new(6003, "Map selection: name of the SeaSide map", "海滨绿洲", "海濱綠洲", "Seaside Oasis"),
        new(6004, "Map selection: name of the City map", "繁华都市", "繁華都市", "Big City"),
        new(7000, "Retry dialog: title and button", "重试", "重試", "Retry"),
        new(7001, "Retry dialog: text", "无法连接服务器，请重试", "無法連線到伺服器，請再試一次", "Could not reach the server. Please try again."),
        new(14701, "Keyed text lookup: fallback for an entry that is not listed ({0} is the entry)", "未知条目 {0}", "未知項目 {0}", "Unknown entry {0}"),
    ];

    /// <summary>
    /// Builds the whole XML document in memory, one item line per entry, with the id as key and the
    /// three languages as attributes. The result is a string whose header promises UTF-8, so
    /// whoever saves it has to encode it that way or the Chinese texts will not read back. Keep
    /// each text on one line: an XML reader turns a raw line break inside an attribute into a
    /// space.
    /// </summary>
    public static string ToXml()
    {
        // The XML declaration has to be the very first characters of the document, so nothing may
        // be appended before it. The root element opened here is closed after the loop, which
        // keeps the document well formed even with no entries.
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n");
        foreach (var t in Texts)
        {
            // The invariant culture keeps the key independent of the machine that generates the
            // table. The key is digits only and needs no escaping, but each text stands between
            // double quotes and goes through Escape. For entry 96 the English "The game's built-in
            // server could not start." is written with its apostrophe as the apos entity, which an
            // XML reader turns back. The attribute names are what a reader of the file looks up,
            // so renaming one here means changing that reader too.
            sb.Append("  <item key=\"").Append(t.Id.ToString(CultureInfo.InvariantCulture))
                .Append("\" value_zh=\"").Append(Escape(t.Zh))
                .Append("\" value_zh_tw=\"").Append(Escape(t.ZhTw))
                .Append("\" english=\"").Append(Escape(t.English))
                .Append("\" />\n");
        }

        // Line ends are written as a plain \n throughout instead of with AppendLine, whose line
        // end depends on the platform, so the same entries give the same string on Windows and
        // Linux.
        return sb.Append("</root>\n").ToString();
    }

    /// <summary>
    /// Builds the reference page for people: a heading, one paragraph of explanation and a table
    /// with one row per entry. Unlike ToXml it includes Where, and it shows outer spaces in quotes,
    /// so its cells are for reading and are not the exact strings the game gets.
    /// </summary>
    public static string ToMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append("# Text ids\n\n");
        // The paragraph is put together from four pieces without line breaks. Each piece but the
        // last ends in a space so that words do not run together, and the last ends in an empty
        // line, which Markdown needs to end the paragraph before the table starts.
        sb.Append("Every text of the string table \"i18nAppStrings\" (src/Game/assets/bundle/i18nAppStrings.xml): its id, where the game shows it, ");
        sb.Append("and its text in simplified Chinese, traditional Chinese and English. A text that a caller extends (\"House \" + \"1-A3\") keeps its ");
        // The command and the paths in this paragraph are plain text that the compiler does not
        // check. When the argument, the project or a file is renamed or moved, change them here as
        // well.
        sb.Append("trailing space or colon. Generated with the string table by `dotnet run -c Release --project bench/Fernhollow.Bench -- content-tables` ");
        sb.Append("from bench/Fernhollow.Bench/StringTableContent.cs: add a new text there, not here.\n\n");
        // Header and delimiter row. Markdown recognises a table by the delimiter row, and its five
        // columns must match the five cells appended per entry below: a new column needs a change
        // in all three places.
        sb.Append("| id | where | 简体中文 | 繁體中文 | English |\n|---|---|---|---|---|\n");
        foreach (var t in Texts)
        {
            // The id goes in directly because digits need no escaping; the other four values pass
            // through Cell. Entry 2101 gives the row 2101, its Where note, then "房屋 " twice and
            // "House ", each of these three in quotes because of the trailing space. The quotes
            // that a Where note already contains, such as those around 1-A3, stay as they are.
            sb.Append("| ").Append(t.Id.ToString(CultureInfo.InvariantCulture)).Append(" | ").Append(Cell(t.Where)).Append(" | ")
                .Append(Cell(t.Zh)).Append(" | ").Append(Cell(t.ZhTw)).Append(" | ").Append(Cell(t.English)).Append(" |\n");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Replaces the five characters that XML reserves (less-than, greater-than, ampersand, double
    /// quote and apostrophe) and leaves Chinese characters and signs such as × alone. An ampersand
    /// is always replaced, so a text that was already escaped would be escaped twice and show its
    /// entity in the game. SecurityElement.Escape gives null only for null input; the fallback
    /// turns that into an empty attribute and satisfies the non-null return type.
    /// </summary>
    private static string Escape(string text) => SecurityElement.Escape(text) ?? string.Empty;

    // Markdown cells: a pipe would split the cell; leading or trailing spaces are shown with quotes.
    private static string Cell(string text)
    {
        // The pipe gets a backslash in front, so "a|b" becomes "a\|b" and still reads as one cell.
        // This step adds no space at either end, so the test below finds the same outer spaces as
        // in the text itself.
        var cell = text.Replace("|", "\\|", StringComparison.Ordinal);
        // The length test comes first because cell[0] and cell[^1] would throw on an empty string,
        // which is returned as it is. One outer space is enough for quotes: " min" (93) starts
        // with one and "Version: " (2401) ends with one, so both are quoted, while the Chinese
        // "版本：" ends in a full-width colon and stays bare. Without the quotes the space would be
        // lost, since Markdown trims cells. Only the ordinary space counts here, not a tab or a
        // full-width space.
        return cell.Length > 0 && (cell[0] == ' ' || cell[^1] == ' ') ? "\"" + cell + "\"" : cell;
    }
}
