using System;
using Swivel.Engine.Services;
using TRCore.Utils;
using TRGameplay;

/// <summary>
/// Deals display names for computer-controlled rivals: the list is shuffled once at set-up and then handed out
/// in that order, each entry once per cycle, starting over after the last (without a new shuffle).
/// </summary>
/// <remarks>
/// The built-in list has 253 entries (three names occur twice, one carries a trailing space). A template may give
/// its own list in <see cref="m_names"/>; it replaces the built-in one at set-up.
/// </remarks>
public class RandomAINameManager : MonoSingleton<RandomAINameManager>
{
    public RandomAINameList? m_names;

    private int m_currentIndex;
    private string[] m_nameList = (string[])BUILT_IN_NAMES.Clone();

    /// <summary>The built-in rival names, in their stored order.</summary>
    public static readonly string[] BUILT_IN_NAMES =
    [
        "Aiden", "Alex", "Alexander", "Andrew", "Angel", "Anthony", "Austin", "Benjamin", "Brandon", "Brayden", "Caden", "Caleb",
        "Cameron", "Carter", "Christian", "Chris", "Connor", "Daniel", "David", "Dylan", "Elijah", "Ethan", "Evan", "Gabriel",
        "Gavin", "Hunter", "Isaac", "Isaiah", "Jamie", "Jack", "Jackson", "Jacob", "James", "Jayden", "John", "Johnny",
        "Jordan", "Joseph", "Joshua", "Justin", "Landon", "Leo", "Liam", "Logan", "Lucas", "Luke", "Mason", "Matthew",
        "Michael", "Nathan", "Nicholas", "Noah", "Owen", "Raphael", "Ryan", "Samuel", "Sean", "Tarak", "Tom", "Tyler",
        "Will", "Zach", "张伟", "王伟", "李伟", "刘伟", "李强", "王磊", "李军 ", "王勇", "张勇", "李杰",
        "张磊", "王强", "王军", "张杰", "张涛", "王涛", "李明", "王超", "李勇", "刘杰", "はると", "りく",
        "はる", "ひなた", "かいと", "あさひ", "そら", "れお", "ゆうと", "とうま", "いつき", "민준", "지훈", "현우",
        "준서", "우진", "건우", "예준", "현준", "도현", "동현", "Baller", "Bird", "Blade", "Boomer", "Boss",
        "Buster", "Buzz", "Crusher", "Doc", "Frog", "Frosty", "Ghost", "Ice", "Outlaw", "Pants", "Phantom", "Playa",
        "Red", "Rob", "Rubble", "Spike", "Subzero", "Viper", "Wiz", "Abigail", "Addison", "Allison", "Alyssa", "Amelia",
        "Anna", "Arianna", "Ashley", "Aubrey", "Ava", "Avery", "Bella", "Brianna", "Brooklyn", "Charlotte", "Chloe", "Liz",
        "Ella", "Eva", "Emily", "Emma", "Evelyn", "Gabriella", "Grace", "Hailey", "Hannah", "Isabella", "Jasmine", "Jordan",
        "Julia", "Juliet", "Kaitlyn", "Kath", "Kayla", "Kaylee", "Kylie", "Lauren", "Layla", "Leah", "Lillian", "Lily",
        "Mackenzie", "Madeline", "Madison", "Maya", "Megan", "Mia", "Morgan", "Natalie", "Olivia", "Rachel", "Riley", "Samantha",
        "Sara", "Sarah", "Savannah", "Sofia", "Sydney", "Taylor", "Victoria", "Zoe", "王芳", "王秀英", "李秀英", "李娜",
        "张秀英", "张敏", "李静", "张丽", "王静", "王丽", "张静", "李敏", "王敏", "刘洋", "李娟", "张艳",
        "李艳", "王娟", "王秀兰", "王秀兰", "はな", "ひまり", "あかり", "いちか", "さら", "ゆい", "あおい", "にこ",
        "ひなた", "かんな", "さな", "서연", "민서", "지민", "서현", "서윤", "예은", "하은", "지우", "수빈",
        "윤서", "Blaze", "Blueberry", "Bonbon", "Butterfly", "Claws", "Crystal", "Daisy", "Firefly", "Kat", "Lucky", "Luna",
        "Missy", "Moonstone", "Peach", "Queen", "Radar", "Sam", "Shadow", "Snowflake", "Sphinx", "Sugar", "Trinity", "Twister",
        "Venus",
    ];

    /// <summary>The names in dealing order.</summary>
    public ReadOnlySpan<string> NameList => m_nameList;

    public override void Init()
    {
        if (m_names is { names.Length: > 0 } authored)
            m_nameList = (string[])authored.names.Clone();
        Rng.Seed(Environment.TickCount);
        UtilHelper.Shuffle(m_nameList);
    }

    /// <summary>The next name of the shuffled list, cycling back to the first after the last.</summary>
    public string GetRandomName()
    {
        var name = m_nameList[m_currentIndex];
        m_currentIndex = (m_currentIndex + 1) % m_nameList.Length;
        return name;
    }
}
