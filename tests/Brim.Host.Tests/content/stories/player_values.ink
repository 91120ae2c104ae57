EXTERNAL get_int_value(name)
EXTERNAL get_float_value(name)
EXTERNAL get_string_value(name)
EXTERNAL get_value(name, param)
EXTERNAL handle_logic(name, param)
Int {get_int_value("gold")}, float {get_float_value("speed")}, string {get_string_value("name")}, value {get_value("item", "sword")}.
~ handle_logic("give", "sword")
{get_int_value("gold") > 10: Rich.|Poor.}
-> END
