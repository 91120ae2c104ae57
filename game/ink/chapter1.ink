// Chapter 1: the letter. Every value the story asks about comes from the game through the five functions below.
EXTERNAL get_int_value(name)
EXTERNAL get_float_value(name)
EXTERNAL get_string_value(name)
EXTERNAL get_value(name, param)
EXTERNAL handle_logic(name, param)

VAR lang = ""

-> rain_night

// The game's language, asked once: Chinese unless the game says "en".
=== function t(zh, en)
{ lang == "":
    ~ lang = get_string_value("lang")
}
{ lang == "en":
    ~ return en
}
~ return zh

=== rain_night ===
{t("雨下了一整夜。门缝下塞着一封信，信封上写着你的名字：", "It rained all night. Someone slipped a letter under your door, addressed to you: ")}{get_string_value("player_name")}{t("。", ".")}
* [{t("拆开信", "Open the letter")}] -> letter
* [{t("先泡一杯茶", "Make a cup of tea first")}]
    ~ handle_logic("affinity", "0.1")
    -> tea

=== tea ===
{t("茶香让你慢慢平静下来。你这才拆开信封。", "The smell of the tea calms you down. Only then do you open the envelope.")}
* [{t("读信", "Read it")}] -> letter

=== letter ===
{t("信是林写的：“今晚八点，老茶馆见。有件事，我只能当面告诉你。”", "It is from Lin: \"Eight tonight, the old tea house. There is something I can only tell you in person.\"")}
* {get_value("item", "umbrella") == "yes"} [{t("撑伞出门", "Take your umbrella and go")}] -> umbrella
* [{t("冒雨跑过去", "Run there through the rain")}]
    ~ handle_logic("affinity", "0.2")
    -> run
* [{t("不去了", "Stay at home")}] -> stay_home

=== umbrella ===
{t("伞面上的雨声又密又急。你推开茶馆的门时，林已经坐在窗边等你了。", "The rain drums on your umbrella. When you push the tea house door open, Lin is already waiting by the window.")}
* [{t("坐到林对面", "Sit down across from Lin")}] -> tea_house

=== run ===
{t("你冲进茶馆时浑身湿透。林愣了一下，然后笑出了声。", "You burst into the tea house soaked to the skin. Lin stares for a moment, then laughs out loud.")}
* [{t("跟着笑起来", "Laugh along")}] -> tea_house

=== stay_home ===
{t("你把信放进抽屉。雨停的时候，你才发现信上没有回信的地址。", "You put the letter in a drawer. When the rain stops, you notice it gives no address to write back to.")}
    ~ handle_logic("ending", "quiet")
-> END

=== tea_house ===
{t("林推过来一只发黄的信封：“这是你十年前寄给我的信。我一直没有拆。”", "Lin slides a yellowed envelope across the table: \"You sent me this ten years ago. I never opened it.\"")}
* {get_int_value("coins") >= 5} [{t("点一壶好茶再说（5 金币）", "Order the good tea first (5 coins)")}]
    ~ handle_logic("add_coins", "-5")
    ~ handle_logic("affinity", "0.3")
    -> open_together
* [{t("一起拆开它", "Open it together")}] -> open_together
* [{t("让它继续封着", "Leave it sealed")}] -> sealed

=== open_together ===
{ get_float_value("affinity") >= 0.3:
    {t("信里只有一行字：“等雨停了，我们去看海。”林看着窗外：“雨停了。”", "Inside is a single line: \"When the rain stops, let's go and see the sea.\" Lin looks out of the window: \"It has stopped.\"")}
    ~ handle_logic("ending", "sea")
- else:
    {t("信里只有一行字：“等雨停了，我们去看海。”你们都没有说话，雨还在下。", "Inside is a single line: \"When the rain stops, let's go and see the sea.\" Neither of you speaks. The rain goes on.")}
    ~ handle_logic("ending", "rain")
}
    ~ handle_logic("add_coins", "10")
-> END

=== sealed ===
{t("你把信推了回去：“有些话，留在雨里也很好。”林点点头，把信收进了口袋。", "You push the letter back: \"Some words are fine left in the rain.\" Lin nods and puts it away.")}
    ~ handle_logic("ending", "sealed")
-> END
