/*
 * Sends one purchase at a time to the host and reports its outcome once. Pay writes the goods
 * fields into the request and keeps the callback; OnPlatEventBack reads the matching fields back
 * from the "pay" event and calls it.
 */
using System.Text.Json.Nodes;
using static Braidly.Game.RewardRequest;

namespace Braidly.Game
{
    /// <summary>SDK module: sends a purchase to the host and turns its pay result into an <see cref="ItemInfo"/>.</summary>
    public class GFW_Pay : BaseModule
    {
        PayFunc? _payBack;

        public void Pay(int id, int count, string? desc, string? name, float price, JsonObject? payInfo, PayFunc? cb)
        {
            // A caller's payInfo is changed in place; extra fields in it travel along, but the
            // goods fields below overwrite its own.
            payInfo ??= new JsonObject();
            // The cast cuts off the fraction, so 6.5 is sent as 6.
            payInfo["price"] = (int)price;
            payInfo["goodscount"] = count;
            payInfo["goodsdesc"] = desc ?? "";
            payInfo["goodsname"] = name ?? "";
            payInfo["goodsid"] = id;
            _payBack = cb;
            string text = payInfo.ToJsonString();
            Debuger.Log("pay info = " + text);
            GameSDK.GamePlat.Pay(text);
        }

        public override void OnPlatEventBack(string methonName, int code, string data)
        {
            if (methonName != "pay") return;
            // The item passed on when the payment failed or its data can't be parsed; fields
            // missing from a result also keep their initial values.
            var item = new ItemInfo(-1);
            JsonObject? result = code == 1 ? Util.ParseObject(data) : null;
            if (result != null)
            {
                if (Has(result, "goodsid")) item.id = Util.JsonData<int>(result, "goodsid");
                if (Has(result, "goodscount")) item.count = Util.JsonData<int>(result, "goodscount");
                if (Has(result, "price")) item.price = FloatOf(result, "price");
                if (Has(result, "goodsdesc")) item.desc = Util.JsonData<string>(result, "goodsdesc") ?? "";
                if (Has(result, "goodsname")) item.name = Util.JsonData<string>(result, "goodsname") ?? "";
                if (Has(result, "extra")) item.extra = Util.JsonData<string>(result, "extra") ?? "";
            }
            PayFunc? back = _payBack;
            if (back == null) return;
            // Cleared before the call, so a callback that starts another Pay does not lose the new
            // callback.
            _payBack = null;
            back(code == 1, item);
        }
    }
}
