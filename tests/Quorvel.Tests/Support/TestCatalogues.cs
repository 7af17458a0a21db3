/*
 * Holds catalogue files as JSON text in memory, keyed by file name, and wraps them in sources a
 * game context can read. TestGame.Create falls back on Source when a test passes no catalogues,
 * and Restart uses it too. A test that needs different data calls With, which edits a copy of
 * Texts and wraps that, leaving the shared set as it was for other tests.
 */
namespace Quorvel.Tests.Support;

/// <summary>
/// A small fixed catalogue set. Rule tests run on it so that a rebalance of the shipped data
/// never changes what they prove.
/// </summary>
public static class TestCatalogues
{
    /// <summary>
    /// Other helpers depend on these codes. Fixtures.Store defaults to company 2002 in city 1051,
    /// and TestGame.Wear builds "300" plus the category for 1 to 9 and "3010" for 10, so category 7
    /// gives 3007, the row with Category 7 here. Renumbering a row means changing those helpers as
    /// well. Sort restarts within a Trade: 2001 and 2101 both have 1. The friend, flmb and fljl
    /// rows are keyed by Id, the other files by Code.
    /// </summary>
    public static readonly Dictionary<string, string> Texts = new()
    {
        ["city"] = """
            [
              {"Code":"1051","Name":"青川","Desc":"山水相依，欢迎你。","Sort":1,"Quality":5},
              {"Code":"1052","Name":"云溪","Desc":"溪水长流，欢迎你。","Sort":2,"Quality":5},
              {"Code":"1001","Name":"京华","Desc":"繁华之都，欢迎你。","Sort":3,"Quality":1}
            ]
            """,
        ["profession"] = """
            [
              {"Code":"2001","Name":"星云科技","Sort":1,"Trade":1},
              {"Code":"2002","Name":"夏风网络","Sort":2,"Trade":1},
              {"Code":"2003","Name":"秋实数据","Sort":3,"Trade":1},
              {"Code":"2004","Name":"冬藏云端","Sort":4,"Trade":1},
              {"Code":"2005","Name":"春晓软件","Sort":5,"Trade":1},
              {"Code":"2101","Name":"远望通信","Sort":1,"Trade":2}
            ]
            """,
        ["equipment"] = """
            [
              {"Code":"3001","Name":"帽子","Type":1,"Category":1},
              {"Code":"3002","Name":"上衣","Type":1,"Category":2},
              {"Code":"3003","Name":"手表","Type":1,"Category":3},
              {"Code":"3004","Name":"腰带","Type":1,"Category":4},
              {"Code":"3005","Name":"裤子","Type":1,"Category":5},
              {"Code":"3006","Name":"鞋子","Type":1,"Category":6},
              {"Code":"3007","Name":"住宅","Type":1,"Category":7},
              {"Code":"3008","Name":"汽车","Type":1,"Category":8},
              {"Code":"3009","Name":"游艇","Type":1,"Category":9},
              {"Code":"3010","Name":"飞机","Type":1,"Category":10},
              {"Code":"3011","Name":"理财券","Type":2,"Category":11},
              {"Code":"3012","Name":"交友券","Type":2,"Category":12},
              {"Code":"3013","Name":"洗练石","Type":2,"Category":13},
              {"Code":"3014","Name":"天赋卡","Type":2,"Category":14},
              {"Code":"3015","Name":"人才卡","Type":2,"Category":15}
            ]
            """,
        ["store"] = """
            [
              {"Code":"4001","Name":"金币袋","Type":1,"Category":1,"ZsPrice":50,"AdPrice":2,"ZsLimit":3,"AdLimit":2,"IsAdd":true}
            ]
            """,
        ["task"] = """
            [
              {"Code":"5001","Name":"看一次广告","ShowType":1,"TaskType":10,"Value":1,"AwardType":1,"AwardValue":20},
              {"Code":"5002","Name":"卖出三件装备","ShowType":1,"TaskType":8,"Value":3,"AwardType":1,"AwardValue":30,"Status":1,"ProcessValue":0},
              {"Code":"5101","Name":"累计看十次广告","ShowType":2,"TaskType":10,"Value":10,"AwardType":1,"AwardValue":200,"Status":1,"ProcessValue":0}
            ]
            """,
        ["tz"] = """
            [
              {"Code":"6001","Name":"稳健一号","Desc":"稳稳的幸福。","Type":1,"Value":10000,"Year":1,"AwardRate":10,"RiskRate":10},
              {"Code":"6101","Name":"冒险一号","Desc":"富贵险中求。","Type":2,"Value":50000,"Year":2,"AwardRate":150,"RiskRate":50}
            ]
            """,
        ["qy"] = """
            [
              {"Code":"7001","Name":"钻石","AwardType":2,"Value":50,"Rate":50}
            ]
            """,
        ["friend"] = """
            [
              {"Id":"8001","Name":"林一","Login":"2026-12-01T08:00:00","Repotation":10,"Income":100,"Status":4}
            ]
            """,
        ["flmb"] = """
            [
              {"Id":"15001","Name":"钻石100","AdRequest":1,"RewardType":1,"RewardValue":100},
              {"Id":"15002","Name":"广告卡5","AdRequest":3,"RewardType":2,"RewardValue":5},
              {"Id":"15003","Name":"VIP体验","AdRequest":5,"RewardType":3,"RewardValue":1}
            ]
            """,
        ["fljl"] = """
            [
              {"Id":"16001","Name":"收入加成","Time":1,"Type":1,"Effect":50,"Limit":3},
              {"Id":"16002","Name":"兼职加成","Time":1,"Type":2,"Effect":100,"Limit":3},
              {"Id":"16003","Name":"体力恢复","Time":1,"Type":3,"Effect":100,"Limit":3},
              {"Id":"16004","Name":"钻石","Time":0,"Type":4,"Effect":100,"Limit":3},
              {"Id":"16005","Name":"广告卡","Time":0,"Type":5,"Effect":2,"Limit":3},
              {"Id":"16006","Name":"时间加速","Time":1,"Type":6,"Effect":2,"Limit":3}
            ]
            """,
    };

    /// <summary>
    /// Static initializers run in textual order, so this must stay below Texts; above it, the
    /// constructor would be handed null.
    /// </summary>
    public static DictionaryCatalogueSource Source { get; } = new(Texts);

    /// <summary>The fixed set with some files replaced or removed (a null text removes the file).</summary>
    public static DictionaryCatalogueSource With(params (string Name, string? Text)[] changes)
    {
        // The copy keeps the changes out of Texts, which is static and shared by the whole test
        // run.
        var texts = new Dictionary<string, string>(Texts);
        // Changes apply in order, so the last one wins when a name is repeated. With(("task",
        // null), ("qy", "[]")) drops task and leaves nine of the ten files, qy now an empty array.
        foreach (var (name, text) in changes)
        {
            // Removing a name that is not in the set does nothing, while a text under a new name
            // adds a file.
            if (text == null) texts.Remove(name);
            else texts[name] = text;
        }
        return new DictionaryCatalogueSource(texts);
    }
}
