// Chapter 2: the sea. It arrives with version 2 of the game, by hot update.
EXTERNAL get_int_value(name)
EXTERNAL get_float_value(name)
EXTERNAL get_string_value(name)
EXTERNAL get_value(name, param)
EXTERNAL handle_logic(name, param)

VAR lang = ""

-> shore

=== function t(zh, en)
{ lang == "":
    ~ lang = get_string_value("lang")
}
{ lang == "en":
    ~ return en
}
~ return zh

=== shore ===
{t("清晨的海边没有别人。林把鞋拎在手里：“", "Nobody else is on the beach this early. Lin carries her shoes: \"")}{get_string_value("player_name")}{t("，你还记得那封信是怎么写完的吗？”", ", do you remember how that letter ended?\"")}
* [{t("记得", "I do")}]
    ~ handle_logic("affinity", "0.2")
    -> remember
* [{t("早就忘了", "I forgot long ago")}] -> forgot

=== remember ===
{t("“最后一句是：写给十年后的我们。”林笑了：“那就是今天。”", "\"The last line was: to the two of us, ten years on.\" Lin smiles: \"That's today.\"")}
    ~ handle_logic("ending", "today")
    ~ handle_logic("add_coins", "10")
-> END

=== forgot ===
{t("林没有追问，只是把一枚贝壳放进你的手心。浪声很轻。", "Lin doesn't ask again. She presses a shell into your palm. The waves are quiet.")}
    ~ handle_logic("ending", "shell")
    ~ handle_logic("add_coins", "5")
-> END
