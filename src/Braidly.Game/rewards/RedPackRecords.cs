using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>Withdrawal configuration of the red-packet account.</summary>
    public struct RedPackTxCfg
    {
        public double amountLimitPer;
        public double scaling;
        public int timesLimitPer;
        public List<JsonNode?> moneyCfg;
        public int continueDays;

        public RedPackTxCfg(int amountLimitPer)
        {
            this.amountLimitPer = amountLimitPer;
            scaling = 1;
            timesLimitPer = 1;
            moneyCfg = new List<JsonNode?>();
            continueDays = 0;
        }
    }

    /// <summary>The player's red-packet account as the server last reported it (amounts in hundredths).</summary>
    public struct MyRedPackInfo
    {
        public double balance;
        public double allotTotal;
        public int txCountinueDays;
        public int continueDays;
        public int timesPer;
        public double dayTxMoney;
        public RedPackTxCfg txCfg;
    }

    /// <summary>The result of a create, receive or withdraw call.</summary>
    public sealed class RedPackBackInfo
    {
        public bool ret;
        public string redKey = "";
        public double amount;
        public string errMsg = "";

        public RedPackBackInfo(bool ret, string errMsg = "", string redKey = "", double amount = 0)
        {
            this.ret = ret;
            this.errMsg = errMsg ?? "";
            this.redKey = redKey ?? "";
            this.amount = amount;
        }
    }

    /// <summary>One past withdrawal.</summary>
    public sealed class RedPackTXRecord
    {
        public int extAmount;
        public string txTime = "0-0-0 0:0:0";
    }

    public delegate void DelegateBack(RedPackBackInfo info);
    public delegate void DelegateRecordBack(bool ret, string errMsg, List<RedPackTXRecord>? recordList);

    /// <summary>A withdrawal call kept to be sent again after a binding result.</summary>
    public sealed class TXCache
    {
        public double amount;
        public DelegateBack? callback;
        public string extractDesc = "";
        public int type;
        /// <summary>The withdrawal's id, sent with it and with every resend of it.</summary>
        public string requestId = "";

        /// <summary>32 random hexadecimal digits.</summary>
        public static string NewRequestId() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
    }
}
